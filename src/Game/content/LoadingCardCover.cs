using Flagfall.Engine;

namespace Flagfall.Game;

/// <summary>The loading card's cover: the card stays over the screen while the game scene is built behind it and the
/// lobby's pictures are prepared, then fades away in a quarter of a second, taking no touches while it fades.</summary>
/// <remarks>
/// <para>While it covers the screen it holds the <see cref="ScreenCover"/>, so the window prepares the new art over
/// several frames instead of inside one. It lifts once the game scene runs and a frame drawn since has left no art
/// waiting (at once without a window), or after <see cref="MaxCoverSeconds"/> of real time whatever is left.</para>
/// <para>It also hands the start-up rehearsal's pictures to <see cref="ArtPreparation"/> once the rehearsal ends, and
/// then removes the card.</para>
/// </remarks>
internal sealed class LoadingCardCover : Behaviour
{
    /// <summary>The card's canvas order: above the game screen and its popups, below the scene transition.</summary>
    public const int SortingOrder = 900;
    public const float FadeSeconds = 0.25f;
    public const float MaxCoverSeconds = 3f;

    private StartupRehearsal? _rehearsal;
    private CanvasGroup? _group;
    private int _builtFrame = -1;
    private float _covered;
    private float _fade = -1f;
    private bool _handedOver;

    /// <summary>True once the card has begun to lift: it no longer takes touches.</summary>
    public bool Lifting => _fade >= 0f;

    /// <summary>The rehearsal whose pictures to hand over when it ends (none: nothing to wait for).</summary>
    public void Follow(StartupRehearsal? rehearsal) => _rehearsal = rehearsal;

    protected override void Awake() => _group = SceneObject.GetOrAddComponent<CanvasGroup>();

    protected override void OnEnable()
    {
        if (!Lifting) ScreenCover.Of(Runtime).Hold(this, SortingOrder);
    }

    protected override void OnDisable() => ScreenCover.Of(Runtime).Release(this);

    protected override void Update()
    {
        var dt = Runtime.Time.UnscaledDeltaTime;
        if (!Lifting)
        {
            _covered += dt;
            if (ReadyToLift() || _covered >= MaxCoverSeconds) Lift();
        }
        else if (_fade < FadeSeconds)
        {
            _fade += dt;
            _group!.Alpha = 1f - Math.Clamp(_fade / FadeSeconds, 0f, 1f);
        }

        if (!_handedOver && (_rehearsal is null || _rehearsal.Finished))
        {
            if (_rehearsal is not null) ArtPreparation.Of(Runtime).Ahead(_rehearsal.Pictures);
            _handedOver = true;
        }
        if (_handedOver && _fade >= FadeSeconds) SceneObject.Destroy();
    }

    private bool ReadyToLift()
    {
        if (!Managers.Exists || Managers.Scene.CurrentScene is not GameScene) return false;
        if (_builtFrame < 0) _builtFrame = Runtime.Time.FrameCount;
        return ScreenCover.Of(Runtime).IsArtReady(_builtFrame);
    }

    private void Lift()
    {
        _fade = 0f;
        _group!.BlocksRaycasts = false;
        ScreenCover.Of(Runtime).Release(this);
    }
}

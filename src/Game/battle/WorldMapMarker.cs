using System.Numerics;
using Flagfall.Engine;

namespace Flagfall.Game;

/// <summary>The flag that marks the next stage's area on the world map; it bobs gently and fades with the area's grey
/// overlay, under which the world map places it.</summary>
/// <remarks>Copies the overlay's alpha every late update, so it comes and goes with the island's fades, and shows the
/// flag of the team palette the player chose (see <see cref="TeamPalette"/>).</remarks>
public sealed class WorldMapMarker : Behaviour
{
    private SpriteRenderer? _renderer;
    private Tween? _bob;

    /// <summary>The flag in the usual team colours, and in the colour-blind palette; none keeps the renderer's sprite.</summary>
    public Sprite? UsualFlag, ColorBlindFlag;

    protected override void Awake() => _renderer = GetComponent<SpriteRenderer>();

    protected override void OnEnable()
    {
        _bob?.Kill();
        Transform.LocalPosition = new Vector2(0f, 1.2f);
        _bob = Transform.DoLocalMove(new Vector2(0f, 2f), 0.6f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
    }

    protected override void OnDisable()
    {
        _bob?.Kill();
        _bob = null;
    }

    /// <summary>Moves the marker onto <paramref name="area"/> (none hides it).</summary>
    public void Mark(Area? area)
    {
        var overlay = area?.GrayOverlay;
        if (overlay is null || area!.IsClear)
        {
            SceneObject.SetActive(false);
            return;
        }
        Transform.SetParent(overlay.Transform, worldPositionStays: false);
        SceneObject.SetActive(true);
        LateUpdate();
    }

    protected override void LateUpdate()
    {
        if (_renderer is null) return;
        var flag = TeamPalette.IsChosen(Runtime) ? ColorBlindFlag : UsualFlag;
        if (flag is not null) _renderer.Sprite = flag;
        var overlay = Transform.Parent?.SceneObject.GetComponent<SpriteRenderer>();
        if (overlay is not null) _renderer.Color = _renderer.Color with { A = overlay.Color.A };
    }
}

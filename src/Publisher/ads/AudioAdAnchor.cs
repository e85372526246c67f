using Flagfall.Engine;

namespace Flagfall.Publisher;

/// <summary>Put on a UI element to place the audio ad's logo over it, at <see cref="Anchor"/> within it.</summary>
/// <remarks>It links when it first becomes active; if the audio ad is not ready yet it links as soon as the audio
/// ad's unit exists (<see cref="AudioAd.OnAdUnitReady"/>), then removes itself either way.</remarks>
public sealed class AudioAdAnchor : Behaviour
{
    private AudioAdLogoPosition _anchor = AudioAdLogoPosition.BottomRight;
    private RectTransform? _rt;
    private Canvas? _canvas;
    private Action? _link;

    /// <summary>Where the logo sits within the element.</summary>
    public AudioAdLogoPosition Anchor
    {
        get => _anchor;
        set => _anchor = value;
    }

    protected override void Awake()
    {
        _rt = Transform as RectTransform;
        _canvas = SceneObject.GetComponentInParent<Canvas>();
        if (_canvas is null) PalloraLogger.Error("AudioAdAnchor must be a descendant of a Canvas");
    }

    protected override void Start()
    {
        if (_rt is not null && AdsManager.LinkLogoToRectTransform(_anchor, _rt, _canvas))
        {
            Destroy();
            return;
        }
        _link ??= Link;
        AudioAd.OnAdUnitReady -= _link;
        AudioAd.OnAdUnitReady += _link;
    }

    private void Link()
    {
        AudioAd.OnAdUnitReady -= _link;
        if (IsDestroyed) return;
        if (_rt is not null) AdsManager.LinkLogoToRectTransform(_anchor, _rt, _canvas);
        Destroy();
    }

    protected override void OnDisable()
    {
        if (_link is not null) AudioAd.OnAdUnitReady -= _link;
    }
}

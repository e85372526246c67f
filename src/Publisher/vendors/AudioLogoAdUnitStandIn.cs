using Flagfall.Engine;

namespace Flagfall.Publisher.Vendors;

/// <summary>One audio-logo ad unit of <see cref="AudioAdSdkStandIn"/>: loads a spot, plays it for the options' audio
/// length with its logo drawn by the registered presenter, then loads the next one.</summary>
public sealed class AudioLogoAdUnitStandIn : IAudioLogoAdUnit
{
    private const float ReferenceWidth = 540f;
    private const float ReferenceHeight = 960f;

    private readonly AudioAdSdkStandIn _sdk;
    private bool _loaded;
    private bool _loading;
    private bool _playing;
    private bool _disposed;
    private int _play;
    private RectTransform? _linked;
    private AudioAdLogoPosition _linkedPosition;

    internal AudioLogoAdUnitStandIn(AudioAdSdkStandIn sdk)
    {
        _sdk = sdk;
        Load();
    }

    public bool IsAdAvailable => _loaded && !_playing && !_disposed;
    public bool IsPlaying => _playing;

    public int Anchor { get; private set; }
    public int OffsetX { get; private set; }
    public int OffsetY { get; private set; }
    public int Size { get; private set; } = 64;

    /// <summary>True when the logo follows a UI element rather than a screen anchor.</summary>
    public bool IsLinked => _linked is not null;

    /// <summary>Spots played so far.</summary>
    public int Plays { get; private set; }

    public event Action<AudioAdImpression>? OnImpression;

    public void SetLogo(int anchor, int offsetX, int offsetY, int size)
    {
        Anchor = Math.Clamp(anchor, 0, 8);
        OffsetX = offsetX;
        OffsetY = offsetY;
        Size = Math.Max(1, size);
    }

    public void LinkLogo(RectTransform target, AudioAdLogoPosition position)
    {
        ArgumentNullException.ThrowIfNull(target);
        _linked = target;
        _linkedPosition = position;
    }

    /// <summary>Where the logo goes now: its top-left corner and size, in pixels of the reference view (y down).</summary>
    public (float X, float Y, float Size) LogoPlacement()
    {
        if (_linked is not null && _linked.Exists())
        {
            // The element's bounds in its root canvas (origin bottom left, y up), scaled to the reference view.
            var rect = _linked.GetCanvasRect();
            var root = _linked.SceneObject.GetComponentInParent<Canvas>()?.RootCanvas.Transform as RectTransform;
            var canvasSize = root?.LocalRect.Size ?? new System.Numerics.Vector2(ReferenceWidth, ReferenceHeight);
            var scale = canvasSize.X > 0 ? ReferenceWidth / canvasSize.X : 1f;
            var width = rect.Width * scale;
            var height = rect.Height * scale;
            var left = rect.X * scale;
            var top = (canvasSize.Y - rect.YMax) * scale;
            var size = MathF.Max(1f, MathF.Min(width, height));
            var column = (int)_linkedPosition % 3;
            var row = (int)_linkedPosition / 3;
            return (left + (width - size) * column / 2f, top + (height - size) * row / 2f, size);
        }
        var col = Anchor % 3;
        var line = Anchor / 3;
        var px = col switch { 0 => OffsetX, 1 => (ReferenceWidth - Size) / 2f + OffsetX, _ => ReferenceWidth - Size - OffsetX };
        var py = line switch { 0 => OffsetY, 1 => (ReferenceHeight - Size) / 2f + OffsetY, _ => ReferenceHeight - Size - OffsetY };
        return (px, py, Size);
    }

    public void Show()
    {
        if (!IsAdAvailable) return;
        _loaded = false;
        _playing = true;
        Plays++;
        var play = ++_play;
        var (x, y, size) = LogoPlacement();
        AdPresenters.Current?.ShowAudioAdLogo(x, y, size);
        var cpm = Math.Round(_sdk.Delivery.Between(1.0, 6.0), 3);
        Volatile.Read(ref OnImpression)?.Invoke(new AudioAdImpression(cpm, "audio_logo", "AudioLogo"));
        _sdk.Delivery.Clock.AfterRealtime(_sdk.Delivery.Options.AudioAdSeconds, () =>
        {
            if (play == _play && _playing) End();
        });
    }

    public void Close()
    {
        if (_playing) End();
    }

    private void End()
    {
        _playing = false;
        _play++;
        AdPresenters.Current?.HideAudioAdLogo();
        Load();
    }

    private void Load()
    {
        if (_loading || _loaded || _disposed) return;
        _loading = true;
        var o = _sdk.Delivery.Options;
        _sdk.Delivery.Clock.AfterRealtime(_sdk.Delivery.Between(o.MinLoadLatency, o.MaxLoadLatency), () =>
        {
            _loading = false;
            if (_disposed) return;
            var d = _sdk.Delivery;
            if (_sdk.IsInitialized && o.AdsEnabled && !d.Roll(o.LoadFailureRate) && d.Roll(o.FillRate)) _loaded = true;
            // No fill: try again after a while, as the service would.
            else d.Clock.AfterRealtime(RetrySeconds, Load);
        });
    }

    private const double RetrySeconds = 20;

    public void Dispose()
    {
        if (_disposed) return;
        Close();
        _disposed = true;
        _loaded = false;
        OnImpression = null;
    }
}

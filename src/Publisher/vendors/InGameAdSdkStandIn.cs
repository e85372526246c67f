using Flagfall.Engine;

namespace Flagfall.Publisher.Vendors;

/// <summary>Our own in-game billboard service: serves once started with a key and a live camera, and rotates its
/// creative every <see cref="RotationSeconds"/> of real time.</summary>
/// <remarks>An impression is one creative seen on one placement: counted when at least <see cref="MinVisibleShare"/>
/// of the billboard has stood in the main camera's view for <see cref="ImpressionSeconds"/> of real time without a
/// break, and written to the event log. A billboard that leaves the view, or a frame it was not drawn in, starts the
/// count again; the next creative of the rotation can make the next impression. Main thread only.</remarks>
public sealed class InGameAdSdkStandIn : IInGameAdSdk
{
    public const double RotationSeconds = 20;
    public const int CreativeCount = 4;

    private readonly Runtime _runtime;
    private readonly AdStandInOptions _options;

    public InGameAdSdkStandIn(Runtime runtime, AdStandInOptions options)
    {
        _runtime = runtime;
        _options = options;
    }

    public bool IsInitialized { get; private set; }
    public Camera? MainCamera { get; private set; }
    public bool RestrictUserData { get; private set; }
    public InGameAdUserData? UserData { get; private set; }
    public InGameAdPlatformMode Mode { get; private set; }

    public void Initialize(string apiKey, InGameAdPlatformMode mode, bool restrictUserData, InGameAdUserData userData, string[]? features = null)
    {
        if (string.IsNullOrEmpty(apiKey)) return;
        IsInitialized = true;
        Mode = mode;
        RestrictUserData = restrictUserData;
        UserData = userData;
    }

    public void SetMainCamera(Camera? camera) => MainCamera = camera;

    public void Terminate()
    {
        IsInitialized = false;
        MainCamera = null;
    }

    public const string ServiceName = "billboards";
    public const double ImpressionSeconds = 1.0;
    public const float MinVisibleShare = 0.5f;

    // Longer than a frame at the slowest rate the window draws: a gap this long means the billboard was not drawn.
    private const double MaxFrameGapSeconds = 0.5;

    private readonly Dictionary<string, View> _views = new(StringComparer.Ordinal);

    public bool IsServing => IsInitialized && _options.AdsEnabled && MainCamera.Exists();

    public void TrackView(string placement, WorldRect bounds)
    {
        ArgumentNullException.ThrowIfNull(placement);
        if (!IsServing) return;
        var now = _runtime.Time.RealtimeSinceStartup;
        var creative = CreativeIndex;
        _views.TryGetValue(placement, out var view);
        var inView = VisibleShare(bounds, MainCamera!.ViewRect) >= MinVisibleShare;
        if (!inView)
        {
            view.Watching = false;
        }
        else if (!view.Watching || view.Creative != creative || now - view.LastSeen > MaxFrameGapSeconds)
        {
            // A new look: at a creative not counted yet on this placement, the clock starts now.
            if (view.Creative != creative) view.Counted = false;
            view = view with { Watching = true, Since = now, Creative = creative };
        }
        view.LastSeen = now;
        if (view.Watching && !view.Counted && now - view.Since >= ImpressionSeconds)
        {
            view.Counted = true;
            view.Impressions++;
            EventLogFile.Current.Write(ServiceName, "(impression)", [new("placement", placement), new("creative", creative)]);
        }
        _views[placement] = view;
    }

    public int ImpressionsOf(string placement) => _views.TryGetValue(placement, out var view) ? view.Impressions : 0;

    private static float VisibleShare(WorldRect bounds, WorldRect viewRect)
    {
        var area = bounds.Width * bounds.Height;
        if (!(area > 0f)) return 0f;
        var w = MathF.Min(bounds.Max.X, viewRect.Max.X) - MathF.Max(bounds.Min.X, viewRect.Min.X);
        var h = MathF.Min(bounds.Max.Y, viewRect.Max.Y) - MathF.Max(bounds.Min.Y, viewRect.Min.Y);
        return w <= 0f || h <= 0f ? 0f : w * h / area;
    }

    private record struct View(bool Watching, double Since, double LastSeen, int Creative, bool Counted, int Impressions);

    public int CreativeIndex => (int)(_runtime.Time.RealtimeSinceStartup / RotationSeconds) % CreativeCount;
}

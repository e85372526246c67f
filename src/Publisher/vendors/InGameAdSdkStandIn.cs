using Flagfall.Engine;

namespace Flagfall.Publisher.Vendors;

/// <summary>Our own in-game billboard service: serves once started with a key and a live camera, and rotates its
/// creative every <see cref="RotationSeconds"/> of real time.</summary>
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

    public bool IsServing => IsInitialized && _options.AdsEnabled && MainCamera.Exists();

    public int CreativeIndex => (int)(_runtime.Time.RealtimeSinceStartup / RotationSeconds) % CreativeCount;
}

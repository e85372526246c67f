using Flagfall.Engine;
using Flagfall.Publisher.Vendors;

namespace Flagfall.Publisher;

/// <summary>Starts the in-game billboard service with the consent values and the camera its billboards are seen
/// through; where billboards stand is the game's choice.</summary>
public sealed class InGameAd : IDisposable
{
    private readonly IInGameAdSdk _sdk;
    private bool _disposed;

    public InGameAd(Camera? mainCamera) : this(AdVendors.InGameAds, mainCamera) { }

    internal InGameAd(IInGameAdSdk sdk, Camera? mainCamera)
    {
        _sdk = sdk;
        PalloraLogger.Info("Initializing the in-game ad service");
        var userData = new InGameAdUserData(Privacy.TCString, Privacy.IS_GDPR_APPLICABLE, Privacy.CCPA_STRING);
        sdk.Initialize(PalloraSettings.AdSettings?.inGameAdApiKey ?? "", InGameAdPlatformMode.Mobile,
            restrictUserData: !Privacy.HAS_ATT_CONSENT, userData, features: null);
        sdk.SetMainCamera(mainCamera);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        PalloraLogger.Info("Terminating the in-game ad service");
        _sdk.Terminate();
    }
}

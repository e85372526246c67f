using Flagfall.Engine;
using Flagfall.Publisher.Vendors;

namespace Flagfall.Publisher;

/// <summary>Starts the social service, or reports the app's activation when it already runs; a failure is caught.</summary>
public static class SocialSdkInitializer
{
    public static void Initialize()
    {
        try
        {
            var social = AdVendors.Social;
            if (social.IsInitialized) social.ActivateApp();
            else social.Initialize(OnSocialSdkInitialized);
        }
        catch (Exception e)
        {
            Runtime.CurrentOrNull?.Log.Error(e.ToString());
            PalloraLogger.Warn("Social SDK failed to initialize");
        }
    }

    private static void OnSocialSdkInitialized()
    {
        var social = AdVendors.Social;
        if (social.IsInitialized) social.ActivateApp();
        else PalloraLogger.Warn("Social SDK failed to initialize");
    }
}

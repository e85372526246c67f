namespace Flagfall.Publisher;

/// <summary>The ad configuration inside the SDK's settings, read by every ad type.</summary>
/// <remarks>Identifiers are per-app configuration from the settings file; an empty identifier switches its feature off.
/// None of them is ever logged.</remarks>
public sealed class AdSettings
{
    public bool initializeOnLoad = true;
    public bool showBannerOnLoad = true;
    public AdInitializationOrder adInitializationOrder = AdInitializationOrder.Banner_Inter_Reward;
    public float adInitializationDelay = 2f;
    public float interstitialInterval = 30f;
    public bool resetTimerOnRewarded = true;
    /// <summary>The mediation SDK's banner position; 7 is bottom centre.</summary>
    public int bannerPosition = 7;

    public string AOS_IS_AdUnitID = "";
    public string AOS_RV_AdUnitID = "";
    public string AOS_BN_AdUnitID = "";
    public string AOS_Bidding_AppID = "";
    public string AOS_Bidding_IS_SlotID = "";
    public string AOS_Bidding_RV_SlotID = "";
    public string AOS_Bidding_BN_SlotID = "";
    public string AOS_AudioAdApiKey = "";
    public string AOS_InGameAdApiKey = "";

    public string iOS_IS_AdUnitID = "";
    public string iOS_RV_AdUnitID = "";
    public string iOS_BN_AdUnitID = "";
    public string iOS_Bidding_AppID = "";
    public string iOS_Bidding_IS_SlotID = "";
    public string iOS_Bidding_RV_SlotID = "";
    public string iOS_Bidding_BN_SlotID = "";
    public string iOS_AudioAdApiKey = "";
    public string iOS_storeID = "";
    public string iOS_InGameAdApiKey = "";

    public bool showAudioAdAfterInterstitial = true;
    public int audioAdInterstitialCount = 2;
    public AudioAdPosition audioAdPosition = new();
    public bool initializeInGameAdAtStartup = true;

    // The desktop build plays the Android role: the ad types read the AOS_ fields.
    #pragma warning disable IDE1006 // kept as callers and files know it
    public string interstitialAdUnitId => AOS_IS_AdUnitID;
    public string rewardedAdUnitId => AOS_RV_AdUnitID;
    public string bannerAdUnitId => AOS_BN_AdUnitID;
    public string audioAdApiKey => AOS_AudioAdApiKey;
    public string inGameAdApiKey => AOS_InGameAdApiKey;
    public string biddingAppId => AOS_Bidding_AppID;
    public string biddingInterstitialSlotId => AOS_Bidding_IS_SlotID;
    public string biddingRewardedSlotId => AOS_Bidding_RV_SlotID;
    public string biddingBannerSlotId => AOS_Bidding_BN_SlotID;

    public bool hasInterstitial => !string.IsNullOrEmpty(interstitialAdUnitId);
    public bool hasRewarded => !string.IsNullOrEmpty(rewardedAdUnitId);
    public bool hasBanner => !string.IsNullOrEmpty(bannerAdUnitId);
    #pragma warning restore IDE1006

    public bool HasBiddingKey() => !string.IsNullOrEmpty(biddingAppId);

    /// <summary>True when the bidding app and the slot of <paramref name="adType"/> are both configured.</summary>
    public bool HasBiddingKey(AdType adType) => HasBiddingKey() && adType switch
    {
        AdType.Banner => !string.IsNullOrEmpty(biddingBannerSlotId),
        AdType.Interstitial => !string.IsNullOrEmpty(biddingInterstitialSlotId),
        AdType.Rewarded => !string.IsNullOrEmpty(biddingRewardedSlotId),
        _ => false,
    };
}

namespace Flagfall.Publisher;

/// <summary>The creation order of banner, interstitial and rewarded: three 3-bit groups holding their ad-type flags.</summary>
/// <remarks>From the high group to the low one (bits 8–6, 5–3, 2–0): the type created first, second and third.</remarks>
public enum AdInitializationOrder : short
{
    Inter_Reward_Banner = 161,
    Inter_Banner_Reward = 140,
    Reward_Inter_Banner = 273,
    Reward_Banner_Inter = 266,
    Banner_Inter_Reward = 84,
    Banner_Reward_Inter = 98,
}

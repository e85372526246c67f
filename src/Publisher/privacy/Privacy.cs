using Flagfall.Engine;

namespace Flagfall.Publisher;

/// <summary>The consent values the SDK hands to the ad services, and the device's IAB TCF v2 consent values.</summary>
/// <remarks>
/// <para><see cref="CCPA_STRING"/> and <see cref="HAS_ATT_CONSENT"/> are set once at SDK start, possibly from the ad
/// mediation service's callback thread, and read later on the main thread; they are kept per runtime.</para>
/// <para><see cref="IS_GDPR_APPLICABLE"/> and <see cref="TCString"/> are read from the device's shared preferences
/// (on the desktop the data folder's <c>device-preferences.json</c>) on every access; nothing is cached, so a
/// consent tool that changes them is seen at once. A preferences store that fails reads as "no consent platform".</para>
/// </remarks>
public static class Privacy
{
    /// <summary>The IAB TCF key: 1 when GDPR applies, 0 when it does not.</summary>
    public const string GdprAppliesKey = "IABTCF_gdprApplies";

    /// <summary>The IAB TCF key of the encoded consent string.</summary>
    public const string TCStringKey = "IABTCF_TCString";

    private static readonly RuntimeSlot<State> _state = new(() => new State());

    /// <summary>The US-privacy (CCPA) string handed to the ad services; "" until the SDK has started.</summary>
    public static string CCPA_STRING
    {
        get => Volatile.Read(ref _state.Value.CcpaString);
        set => Volatile.Write(ref _state.Value.CcpaString, value ?? "");
    }

    /// <summary>True when the user consented to tracking; true until the SDK has started.</summary>
    public static bool HAS_ATT_CONSENT
    {
        get => Volatile.Read(ref _state.Value.HasAttConsent);
        set => Volatile.Write(ref _state.Value.HasAttConsent, value);
    }

    /// <summary>The device's "IABTCF_gdprApplies" (0 when absent), read anew on every access.</summary>
    public static int IS_GDPR_APPLICABLE
    {
        get
        {
            try { return Preferences().GetInt(GdprAppliesKey, 0); }
            catch (Exception e) { return Unreadable(e, 0); }
        }
    }

    /// <summary>The device's "IABTCF_TCString" ("" when absent), read anew on every access.</summary>
    public static string TCString
    {
        get
        {
            try { return Preferences().GetString(TCStringKey) ?? ""; }
            catch (Exception e) { return Unreadable(e, ""); }
        }
    }

    /// <summary>Opens the system's settings page for this app; the desktop has none, so this does nothing.</summary>
    public static void OpenAppSettings() { }

    private static IDevicePreferences Preferences() => Runtime.Current.Services.Preferences;

    private static T Unreadable<T>(Exception e, T fallback)
    {
        var runtime = Runtime.CurrentOrNull;
        if (runtime is not null && Interlocked.Exchange(ref _state.Get(runtime).ReportedUnreadable, 1) == 0)
            PalloraLogger.Warn("Device preferences could not be read (" + e.GetType().Name + "); consent values read as absent");
        return fallback;
    }

    private sealed class State
    {
        public string CcpaString = "";
        public bool HasAttConsent = true;
        public int ReportedUnreadable;
    }
}

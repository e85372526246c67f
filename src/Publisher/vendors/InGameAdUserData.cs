namespace Flagfall.Publisher.Vendors;

/// <summary>The consent values the in-game billboard service starts with.</summary>
/// <param name="ConsentString">The IAB TCF consent string, or empty.</param>
/// <param name="GdprApplies">1 when GDPR applies, else 0.</param>
/// <param name="UsPrivacy">The US-privacy (CCPA) string.</param>
public sealed record InGameAdUserData(string ConsentString, int GdprApplies, string UsPrivacy);

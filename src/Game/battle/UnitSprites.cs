namespace Flagfall.Game;

/// <summary>The names of the team-coloured body and hand sprites of units ("Body1" … "Hand4"; in the colour-blind
/// palette "BodyCb1" … "HandCb4").</summary>
/// <remarks>The names are made once so that dressing a unit allocates nothing.</remarks>
public static class UnitSprites
{
    /// <summary>Teams whose units can take the field (the neutral team never sends).</summary>
    public const int TeamCount = 5;

    private static readonly string[] _bodies = Names("Body");
    private static readonly string[] _hands = Names("Hand");
    private static readonly string[] _colorBlindBodies = Names("BodyCb");
    private static readonly string[] _colorBlindHands = Names("HandCb");

    private static string[] Names(string stem)
    {
        var names = new string[TeamCount];
        for (var i = 0; i < TeamCount; i++) names[i] = stem + i;
        return names;
    }

    /// <summary>"Body" (or "BodyCb" in the colour-blind palette) followed by the team index in decimal.</summary>
    public static string BodyName(int teamIndex, bool colorBlind = false) =>
        (uint)teamIndex < TeamCount ? (colorBlind ? _colorBlindBodies : _bodies)[teamIndex] : (colorBlind ? "BodyCb" : "Body") + teamIndex;

    /// <summary>"Hand" (or "HandCb" in the colour-blind palette) followed by the team index in decimal.</summary>
    public static string HandName(int teamIndex, bool colorBlind = false) =>
        (uint)teamIndex < TeamCount ? (colorBlind ? _colorBlindHands : _hands)[teamIndex] : (colorBlind ? "HandCb" : "Hand") + teamIndex;
}

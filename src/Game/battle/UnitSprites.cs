namespace Flagfall.Game;

/// <summary>The names of the team-coloured body and hand sprites of units ("Body1" … "Hand4"; in the colour-blind
/// palette "BodyCb1" … "HandCb4"), of their marching figures ("FigureSword1_0" … "FigureCbBow4_4": type, team
/// and the body's lift in pixels) and of their fighting torsos ("TorsoSword1_0" … "TorsoCbBow4_4").</summary>
/// <remarks>The names are made once so that dressing a unit allocates nothing.</remarks>
public static class UnitSprites
{
    /// <summary>Teams whose units can take the field (the neutral team never sends).</summary>
    public const int TeamCount = 5;

    private static readonly string[] _bodies = Names("Body");
    private static readonly string[] _hands = Names("Hand");
    private static readonly string[] _colorBlindBodies = Names("BodyCb");
    private static readonly string[] _colorBlindHands = Names("HandCb");

    // By palette, type, team and lift.
    private static readonly string[][][][] _figures =
    [
        FigureNames("Figure"),
        FigureNames("FigureCb"),
    ];

    private static readonly string[][][][] _torsos =
    [
        FigureNames("Torso"),
        FigureNames("TorsoCb"),
    ];

    private static string[][][] FigureNames(string stem)
    {
        var types = new[] { Define.UnitType.Sword, Define.UnitType.Spear, Define.UnitType.Bow };
        var names = new string[types.Length][][];
        foreach (var type in types)
        {
            names[(int)type] = new string[TeamCount][];
            for (var team = 0; team < TeamCount; team++)
            {
                names[(int)type][team] = new string[UnitBob.Steps];
                for (var step = 0; step < UnitBob.Steps; step++)
                    names[(int)type][team][step] = string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{stem}{type}{team}_{step}");
            }
        }
        return names;
    }

    /// <summary>The marching figure of <paramref name="type"/> in <paramref name="teamIndex"/>'s colours with the body
    /// lifted <paramref name="lift"/> pixels; none for a team that never takes the field.</summary>
    public static string? FigureName(Define.UnitType type, int teamIndex, bool colorBlind, int lift) =>
        Pick(_figures, type, teamIndex, colorBlind, lift);

    /// <summary>The fighting torso of <paramref name="type"/> (its parts that stand still while it fights) in
    /// <paramref name="teamIndex"/>'s colours with the body lifted <paramref name="lift"/> pixels; none for a team that
    /// never takes the field.</summary>
    public static string? TorsoName(Define.UnitType type, int teamIndex, bool colorBlind, int lift) =>
        Pick(_torsos, type, teamIndex, colorBlind, lift);

    private static string? Pick(string[][][][] names, Define.UnitType type, int teamIndex, bool colorBlind, int lift) =>
        (uint)teamIndex < TeamCount && (uint)type < 3 && (uint)lift < (uint)UnitBob.Steps
            ? names[colorBlind ? 1 : 0][(int)type][teamIndex][lift]
            : null;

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

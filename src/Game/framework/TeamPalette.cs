using Flagfall.Engine;

namespace Flagfall.Game;

/// <summary>The two sets of team colours: the usual one and one chosen for colour-blind players, whose colours stay
/// apart in lightness and on the blue–yellow axis that red–green colour blindness keeps.</summary>
/// <remarks>The player's choice is kept in the store under <see cref="StoreKey"/> (1 for the colour-blind palette).</remarks>
public static class TeamPalette
{
    /// <summary>The store key of the player's choice: 1 for the colour-blind palette, 0 or absent for the usual one.</summary>
    public const string StoreKey = "ColorBlindPalette";

    /// <summary>One colour per team index: light grey neutral, a deep blue player, then dark orange, dark plum and
    /// bright yellow enemies.</summary>
    public static readonly Color[] ColorBlind =
    [
        Color.FromBytes(215, 215, 215),
        Color.FromBytes(30, 110, 230),
        Color.FromBytes(190, 80, 0),
        Color.FromBytes(70, 30, 80),
        Color.FromBytes(250, 225, 60),
    ];

    /// <summary>Whether the player chose the colour-blind palette, as the store of <paramref name="runtime"/> keeps it.</summary>
    public static bool IsChosen(Runtime runtime) => runtime.Store.GetInt(StoreKey, 0) == 1;

    /// <summary>The team colours of the chosen palette.</summary>
    public static Color[] Colors(bool colorBlind) => colorBlind ? ColorBlind : Define.TeamColors;

    /// <summary>The colour of <paramref name="teamIndex"/>; a team outside the table shows the neutral colour.</summary>
    public static Color Of(int teamIndex, bool colorBlind)
    {
        var colors = Colors(colorBlind);
        return (uint)teamIndex < (uint)colors.Length ? colors[teamIndex] : colors[0];
    }
}

using Flagfall.Engine;

namespace Flagfall.Game.Tests.Framework;

/// <summary>Team colours as a player with deuteranopia sees them: simulated with the Viénot–Brettel projection on
/// linear RGB, compared by their distance in CIELAB (ΔE 1976).</summary>
public class TeamPaletteTests
{
    private static readonly Color[] ColorBlind =
    [
        Color.FromBytes(215, 215, 215),
        Color.FromBytes(30, 110, 230),
        Color.FromBytes(190, 80, 0),
        Color.FromBytes(70, 30, 80),
        Color.FromBytes(250, 225, 60),
    ];

    private static readonly Color[] Usual =
    [
        Color.FromBytes(215, 215, 215),
        Color.FromBytes(1, 173, 227),
        Color.FromBytes(232, 73, 73),
        Color.FromBytes(194, 53, 241),
        Color.FromBytes(246, 203, 13),
    ];

    /// <summary>The least distance at which two team colours count as clearly apart.</summary>
    private const double MinimumDistance = 40;

    [Fact]
    public void The_game_draws_the_colour_blind_palette_checked_here_and_keeps_the_usual_one()
    {
        Assert.Equal(ColorBlind, TeamPalette.ColorBlind);
        Assert.Equal(Usual, TeamPalette.Colors(colorBlind: false));
        Assert.Equal(ColorBlind[3], TeamPalette.Of(3, colorBlind: true));
        Assert.Equal(ColorBlind[0], TeamPalette.Of(9, colorBlind: true));
        Assert.Equal(Usual[0], TeamPalette.Of(-1, colorBlind: false));
    }

    [Fact]
    public void Every_pair_of_colour_blind_team_colours_stays_clearly_apart_for_a_deuteranope()
    {
        for (var i = 0; i < ColorBlind.Length; i++)
            for (var j = i + 1; j < ColorBlind.Length; j++)
            {
                var distance = DeuteranopeDistance(ColorBlind[i], ColorBlind[j]);
                Assert.True(distance >= MinimumDistance, $"teams {i} and {j}: {distance:0.0}");
            }
    }

    [Fact]
    public void The_simulation_finds_the_usual_players_blue_and_purple_enemy_close()
    {
        // The usual palette is what players reported: blue and purple merge under deuteranopia.
        Assert.InRange(DeuteranopeDistance(Usual[1], Usual[3]), 20, 32);
        // A colour is at no distance from itself, and black from white at the full lightness range.
        Assert.Equal(0, DeuteranopeDistance(Usual[2], Usual[2]), 6);
        Assert.Equal(100, DeuteranopeDistance(Color.FromBytes(0, 0, 0), Color.FromBytes(255, 255, 255)), 0);
    }

    private static double DeuteranopeDistance(Color a, Color b)
    {
        var (l1, a1, b1) = Lab(Deuteranope(a));
        var (l2, a2, b2) = Lab(Deuteranope(b));
        return Math.Sqrt((l1 - l2) * (l1 - l2) + (a1 - a2) * (a1 - a2) + (b1 - b2) * (b1 - b2));
    }

    private static (double R, double G, double B) Deuteranope(Color c)
    {
        double r = Linear(c.R), g = Linear(c.G), b = Linear(c.B);
        return (Clamp(0.29031 * r + 0.70969 * g), Clamp(0.29031 * r + 0.70969 * g), Clamp(-0.02197 * r + 0.02197 * g + b));
    }

    private static double Linear(float c) => c <= 0.04045 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);

    private static double Clamp(double v) => Math.Clamp(v, 0, 1);

    private static (double L, double A, double B) Lab((double R, double G, double B) c)
    {
        var x = (0.4124 * c.R + 0.3576 * c.G + 0.1805 * c.B) / 0.95047;
        var y = 0.2126 * c.R + 0.7152 * c.G + 0.0722 * c.B;
        var z = (0.0193 * c.R + 0.1192 * c.G + 0.9505 * c.B) / 1.08883;
        double F(double t) => t > 0.008856 ? Math.Cbrt(t) : 7.787 * t + 16.0 / 116;
        return (116 * F(y) - 16, 500 * (F(x) - F(y)), 200 * (F(y) - F(z)));
    }
}

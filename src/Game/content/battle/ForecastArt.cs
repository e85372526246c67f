using System.Numerics;
using Flagfall.Engine;

namespace Flagfall.Game;

/// <summary>The pictures of the drag's forecast and matchup hints: the label's plate, its tick, and the two matchup
/// badges, an upward chevron (our type wins) and a downward one (theirs wins), told apart by shape as well as colour.</summary>
internal static class ForecastArt
{
    private static readonly Color Rim = Color.FromHex("#1B2436");

    /// <summary>The dark rounded plate behind the forecast's count, stretched to the text by the label.</summary>
    public static readonly Sprite Plate = Sprite.Procedural("forecast_plate", 64, 64, c =>
        c.FillRoundedRect(0, 0, 64, 64, 22, new Color(0.07f, 0.1f, 0.17f, 0.86f)), 100f, new Vector2(0.5f, 0.5f));

    /// <summary>A white tick with a dark rim, tinted green by the label.</summary>
    public static readonly Sprite Tick = Sprite.Procedural("forecast_tick", 64, 64, c =>
    {
        Vector2 a = new(12, 34), b = new(26, 48), d = new(52, 16);
        c.StrokeLine(a, b, 15, Rim);
        c.StrokeLine(b, d, 15, Rim);
        c.StrokeLine(a, b, 9, Color.White);
        c.StrokeLine(b, d, 9, Color.White);
    }, 100f, new Vector2(0.5f, 0.5f));

    /// <summary>The badge of a camp our selected types beat: an upward chevron on a disc.</summary>
    public static readonly Sprite Favourable = Badge("matchup_favourable", up: true);

    /// <summary>The badge of a camp whose type beats ours: a downward chevron on a disc.</summary>
    public static readonly Sprite Unfavourable = Badge("matchup_unfavourable", up: false);

    private static Sprite Badge(string name, bool up) => Sprite.Procedural(name, 64, 64, c =>
    {
        var centre = new Vector2(32, 32);
        c.FillCircle(centre, 30, Rim);
        c.FillCircle(centre, 26, Color.White);
        // Two chevrons, pointing up or down; the disc between them carries the tint.
        for (var k = 0; k < 2; k++)
        {
            var y = up ? 38 - k * 14 : 26 + k * 14;
            var tip = up ? y - 10 : y + 10;
            c.StrokeLine(new Vector2(18, y), new Vector2(32, tip), 7, Rim);
            c.StrokeLine(new Vector2(32, tip), new Vector2(46, y), 7, Rim);
        }
    }, 100f, new Vector2(0.5f, 0.5f));
}

using System.Numerics;
using Flagfall.Engine;

namespace Flagfall.Game;

/// <summary>One emblem per team, the cue beside its colour: a ring for the neutral camps, a star for the player and a
/// triangle, a diamond and a cross for the enemy teams, white with a dark rim so that they read on any colour.</summary>
/// <remarks>The camp shows its owner's emblem on the flag cloth and at the left end of the count plate.</remarks>
internal static class TeamEmblemArt
{
    private const int Size = 64;

    private static readonly Color Rim = Color.FromHex("#2B3A55");

    /// <summary>The emblems by team index (0 neutral, 1 player, 2–4 enemies).</summary>
    public static readonly Sprite[] Emblems =
    [
        Emblem("team_emblem_0", (c, grow, color) => c.FillRing(new Vector2(32, 32), 18, 10 + 2 * grow, color)),
        Emblem("team_emblem_1", (c, grow, color) => c.FillPolygon(Star(new Vector2(32, 33), 27 + grow, 12 + grow), color)),
        Emblem("team_emblem_2", (c, grow, color) => c.FillPolygon(Regular(new Vector2(32, 36), 26 + grow * 1.6f, 3, -90f), color)),
        Emblem("team_emblem_3", (c, grow, color) => c.FillPolygon(Regular(new Vector2(32, 32), 25 + grow * 1.4f, 4, -90f), color)),
        Emblem("team_emblem_4", (c, grow, color) =>
        {
            c.FillRoundedRect(23 - grow, 8 - grow, 18 + 2 * grow, 48 + 2 * grow, 4, color);
            c.FillRoundedRect(8 - grow, 23 - grow, 48 + 2 * grow, 18 + 2 * grow, 4, color);
        }),
    ];

    /// <summary>The emblem of <paramref name="teamIndex"/>; a team outside the table shows the neutral ring.</summary>
    public static Sprite Of(int teamIndex) => (uint)teamIndex < (uint)Emblems.Length ? Emblems[teamIndex] : Emblems[0];

    // Each shape is drawn twice: grown by 3 pixels in the rim colour, then at its size in white.
    private static Sprite Emblem(string name, Action<PixelCanvas, float, Color> shape) => Sprite.Procedural(name, Size, Size, c =>
    {
        shape(c, 3f, Rim);
        shape(c, 0f, Color.White);
    }, CampArt.PixelsPerUnit, new Vector2(0.5f, 0.5f));

    private static Vector2[] Star(Vector2 center, float outer, float inner)
    {
        var points = new Vector2[10];
        for (var i = 0; i < 10; i++)
        {
            var a = (-90f + i * 36f) * MathF.PI / 180f;
            var r = i % 2 == 0 ? outer : inner;
            points[i] = center + r * new Vector2(MathF.Cos(a), MathF.Sin(a));
        }
        return points;
    }

    private static Vector2[] Regular(Vector2 center, float radius, int sides, float startDegrees)
    {
        var points = new Vector2[sides];
        for (var i = 0; i < sides; i++)
        {
            var a = (startDegrees + i * 360f / sides) * MathF.PI / 180f;
            points[i] = center + radius * new Vector2(MathF.Cos(a), MathF.Sin(a));
        }
        return points;
    }
}

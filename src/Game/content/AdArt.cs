using System.Numerics;
using Flagfall.Engine;

namespace Flagfall.Game;

/// <summary>The procedural art of the ads the game shows: the cards' backdrops, the countdown ring, the speaker of the
/// audio-ad logo and the billboard's board, painted once.</summary>
internal static class AdArt
{
    public static readonly Color Night = Color.FromHex("#141B33");
    public static readonly Color Sky = Color.FromHex("#7CC8F2");
    public static readonly Color SkyDeep = Color.FromHex("#3D8FD1");

    /// <summary>A tall sky gradient for a creative's background (stretched, so it is painted small).</summary>
    public static readonly Sprite SkyGradient = Sprite.Procedural("ad_sky", 32, 128, c =>
        c.FillRect(0, 0, 32, 128, CanvasBrush.Linear(new Vector2(0, 0), SkyDeep, new Vector2(0, 128), Color.FromHex("#BDEBFF"))));

    /// <summary>A rounded panel with no shadow, for the creative's frame; sliced at <see cref="FrameBorder"/>.</summary>
    public static readonly Sprite Frame = Sprite.Procedural("ad_frame", 128, 128, c => c.FillRoundedRect(0, 0, 128, 128, 40, Color.White));

    public const float FrameBorder = 44f;

    /// <summary>A thick ring, filled radially as the countdown runs.</summary>
    public static readonly Sprite Ring = Sprite.Procedural("ad_ring", 128, 128, c => c.FillRing(new Vector2(64, 64), 56, 12, Color.White));

    /// <summary>A plain disc without the shadow of the screens' circle.</summary>
    public static readonly Sprite Disc = Sprite.Procedural("ad_disc", 128, 128, c => c.FillCircle(new Vector2(64, 64), 62, Color.White));

    /// <summary>A tick for the reward ribbon.</summary>
    public static readonly Sprite Tick = Sprite.Procedural("ad_tick", 96, 96, c =>
    {
        c.StrokeLine(new Vector2(16, 50), new Vector2(38, 72), 14, Color.White);
        c.StrokeLine(new Vector2(38, 72), new Vector2(82, 24), 14, Color.White);
    });

    /// <summary>A loudspeaker, facing right.</summary>
    public static readonly Sprite Speaker = Sprite.Procedural("ad_speaker", 96, 96, c =>
    {
        c.FillRoundedRect(14, 34, 22, 28, 4, Color.White);
        c.FillPolygon([new Vector2(30, 36), new Vector2(60, 14), new Vector2(60, 82), new Vector2(30, 60)], Color.White);
    });

    /// <summary>One sound wave: an arc on the right of its square, so waves of growing size nest around the speaker.</summary>
    public static readonly Sprite Wave = Sprite.Procedural("ad_wave", 96, 96, c =>
    {
        for (var i = 0; i < 12; i++)
        {
            var a0 = -MathF.PI * 0.3f + i * MathF.PI * 0.6f / 12f;
            var a1 = a0 + MathF.PI * 0.6f / 12f;
            var centre = new Vector2(48, 48);
            c.StrokeLine(centre + 40 * new Vector2(MathF.Cos(a0), MathF.Sin(a0)), centre + 40 * new Vector2(MathF.Cos(a1), MathF.Sin(a1)), 8, Color.White);
        }
    });

    /// <summary>The billboard's board: two wooden posts and a framed face, 3.2 × 2.6 world units at scale 1, placed by
    /// its centre (the face's picture is a separate sprite laid over the frame).</summary>
    public static readonly Sprite Board = Sprite.Procedural("ad_board", 160, 130, c =>
    {
        var wood = Color.FromHex("#7A5435");
        var woodDark = Color.FromHex("#5A3C24");
        c.FillEllipse(new Vector2(80, 124), new Vector2(64, 6), new Color(0, 0, 0, 0.22f));
        c.FillRoundedRect(30, 60, 12, 66, 4, woodDark);
        c.FillRoundedRect(118, 60, 12, 66, 4, woodDark);
        c.FillRoundedRect(30, 60, 9, 66, 4, wood);
        c.FillRoundedRect(118, 60, 9, 66, 4, wood);
        c.FillRoundedRect(4, 6, 152, 92, 12, woodDark);
        c.FillRoundedRect(4, 2, 152, 92, 12, wood);
        c.FillRoundedRect(12, 10, 136, 76, 6, Color.FromHex("#FFF8EC"));
    }, pixelsPerUnit: 50f);

    /// <summary>Where the face's picture goes on <see cref="Board"/>, in the board's world units from its centre.</summary>
    public static readonly Vector2 BoardFaceCentre = new(0f, (65f - 48f) / 50f);

    /// <summary>The face's size in world units.</summary>
    public static readonly Vector2 BoardFaceSize = new(136f / 50f, 76f / 50f);

    /// <summary>The billboard's posters, one per creative of the billboard service, painted to fit the board's face.</summary>
    public static readonly Sprite[] Posters =
    [
        Poster("ad_poster_flag", Color.FromHex("#3FA7F5"), Color.FromHex("#8FD3F0"), c =>
        {
            c.FillRoundedRect(58, 14, 5, 50, 2, Color.White);
            c.FillPolygon([new Vector2(63, 16), new Vector2(96, 24), new Vector2(86, 33), new Vector2(98, 42), new Vector2(63, 46)], Art.Red);
        }),
        Poster("ad_poster_island", Color.FromHex("#2E9FD8"), Color.FromHex("#7FD3F7"), c =>
        {
            c.FillEllipse(new Vector2(68, 50), new Vector2(48, 14), Color.FromHex("#F3D98B"));
            c.FillEllipse(new Vector2(68, 44), new Vector2(40, 14), Color.FromHex("#6CC65E"));
            c.FillCircle(new Vector2(54, 40), 7, Color.FromHex("#3E9E4E"));
            c.FillRoundedRect(80, 18, 3, 24, 1, Color.FromHex("#6B4A2E"));
            c.FillPolygon([new Vector2(83, 19), new Vector2(98, 24), new Vector2(83, 29)], Art.Red);
        }),
        CountersPoster("ad_poster_counters", Define.TeamColors),
        Poster("ad_poster_coin", Color.FromHex("#E08E0B"), Color.FromHex("#FFC93C"), c =>
        {
            c.FillCircle(new Vector2(68, 40), 22, Color.FromHex("#B86E00"));
            c.FillCircle(new Vector2(68, 37), 22, Color.FromHex("#FFE38A"));
            c.FillRing(new Vector2(68, 37), 15, 3, Color.FromHex("#E08E0B"));
            c.FillRoundedRect(65, 27, 6, 20, 3, Color.FromHex("#E08E0B"));
        }),
    ];

    /// <summary>The posters as the colour-blind palette shows them: the teams' poster in that palette's colours.</summary>
    public static readonly Sprite[] PostersColorBlind = Array.ConvertAll(Posters, p => p.Name == "ad_poster_counters" ? CountersPoster("ad_poster_counters_cb", TeamPalette.ColorBlind) : p);

    /// <summary>The poster at <paramref name="index"/> in the chosen team palette.</summary>
    public static Sprite PosterFor(int index, bool colorBlind) => (colorBlind ? PostersColorBlind : Posters)[index];

    // Three team discs with chevrons between them.
    private static Sprite CountersPoster(string name, Color[] teams) => Poster(name, Color.FromHex("#F25C5C"), Color.FromHex("#FF9C7A"), c =>
    {
        for (var i = 0; i < 3; i++)
        {
            var x = 30 + i * 38;
            c.FillCircle(new Vector2(x, 38), 15, Color.White);
            c.FillCircle(new Vector2(x, 38), 11, teams[i + 1]);
        }
        c.FillPolygon([new Vector2(46, 33), new Vector2(52, 38), new Vector2(46, 43)], Color.White);
        c.FillPolygon([new Vector2(84, 33), new Vector2(90, 38), new Vector2(84, 43)], Color.White);
    });

    /// <summary>The caption under each poster's picture, drawn as world text.</summary>
    public static readonly string[] PosterCaptions = ["FLAGFALL", "NEW ISLANDS", "KNOW YOUR COUNTERS", "UPGRADE NOW"];

    // A poster the size of the board's face: a gradient sky, the picture, and a light band at the bottom for the caption.
    private static Sprite Poster(string name, Color top, Color bottom, Action<PixelCanvas> picture) => Sprite.Procedural(name, 136, 76, c =>
    {
        c.FillRoundedRect(0, 0, 136, 76, 6, CanvasBrush.Linear(new Vector2(0, 0), top, new Vector2(0, 76), bottom));
        picture(c);
        c.FillRect(0, 58, 136, 18, new Color(1f, 1f, 1f, 0.85f));
    }, pixelsPerUnit: 50f);
}

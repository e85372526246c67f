using System.Numerics;
using Flagfall.Engine;

namespace Flagfall.Publisher;

/// <summary>The preview clips the cross-promotion button can play: short loops drawn by code, standing in for videos.</summary>
/// <remarks>Each clip is a <see cref="VideoClip"/> (so the video player times it) and a set of frames painted once when
/// first drawn; <see cref="Frame"/> picks the frame for a time into the clip.</remarks>
public static class PromoClips
{
    public const int FrameCount = 12;
    private const int Width = 256, Height = 160;

    private static readonly Dictionary<string, (VideoClip Clip, Sprite[] Frames)> _clips = new(StringComparer.Ordinal)
    {
        ["promo_harbor"] = Make("promo_harbor", 3f, Harbor),
        ["promo_tumble"] = Make("promo_tumble", 2.4f, Tumble),
        ["promo_orbit"] = Make("promo_orbit", 3f, Orbit),
    };

    public static IEnumerable<string> Names => _clips.Keys;

    /// <summary>The clip of that name, or none.</summary>
    public static VideoClip? Find(string name) => _clips.TryGetValue(name, out var c) ? c.Clip : null;

    /// <summary>The frame of <paramref name="clip"/> at <paramref name="seconds"/> into it (looping), or none for a
    /// clip that is not one of ours.</summary>
    public static Sprite? Frame(VideoClip? clip, double seconds)
    {
        if (clip is null || !_clips.TryGetValue(clip.Name, out var c) || !ReferenceEquals(c.Clip, clip)) return null;
        var phase = clip.Length <= 0 ? 0 : seconds / clip.Length;
        phase -= Math.Floor(phase);
        return c.Frames[Math.Clamp((int)(phase * FrameCount), 0, FrameCount - 1)];
    }

    private static (VideoClip, Sprite[]) Make(string name, float length, Action<PixelCanvas, float> paint)
    {
        var frames = new Sprite[FrameCount];
        for (var i = 0; i < FrameCount; i++)
        {
            var t = i / (float)FrameCount;
            frames[i] = Sprite.Procedural($"{name}_{i:00}", Width, Height, c => paint(c, t));
        }
        return (new VideoClip(name, length), frames);
    }

    private static void Harbor(PixelCanvas c, float t)
    {
        c.FillRect(0, 0, Width, Height, CanvasBrush.Linear(Vector2.Zero, Color.FromHex("#FFB36B"), new Vector2(0, 100), Color.FromHex("#FFE3B0")));
        c.FillCircle(new Vector2(190, 70), 26, Color.FromHex("#FFF4D6"));
        var wave = MathF.Sin(t * MathF.Tau);
        c.FillRect(0, 104, Width, 56, Color.FromHex("#2E7FB8"));
        for (var x = -20; x < Width + 20; x += 40)
            c.FillEllipse(new Vector2(x + 20 * t * 2 % 40, 104 + 3 * wave), new Vector2(22, 6), Color.FromHex("#4FA3D9"));
        var bob = 4 * MathF.Sin(t * MathF.Tau + 1f);
        var boatX = 60 + 110 * t;
        c.FillPolygon([new Vector2(boatX - 34, 98 + bob), new Vector2(boatX + 34, 98 + bob), new Vector2(boatX + 22, 114 + bob), new Vector2(boatX - 22, 114 + bob)], Color.FromHex("#7A4A2A"));
        c.FillRect(boatX - 2, 52 + bob, 4, 46, Color.FromHex("#5B3A22"));
        c.FillPolygon([new Vector2(boatX + 2, 54 + bob), new Vector2(boatX + 30, 92 + bob), new Vector2(boatX + 2, 92 + bob)], Color.White);
    }

    private static void Tumble(PixelCanvas c, float t)
    {
        c.FillRect(0, 0, Width, Height, CanvasBrush.Linear(Vector2.Zero, Color.FromHex("#7BD3F7"), new Vector2(0, Height), Color.FromHex("#D8F3FF")));
        c.FillRect(0, 140, Width, 20, Color.FromHex("#5CB85C"));
        Color[] colors = [Color.FromHex("#F25C5C"), Color.FromHex("#FFC93C"), Color.FromHex("#3FA7F5"), Color.FromHex("#9B6DF2")];
        for (var i = 0; i < 4; i++)
            c.FillRoundedRect(98 + (i % 2) * 6, 118 - i * 22, 60, 22, 5, colors[i]);
        // The next block swings on its hook and drops in the second half of the loop.
        var drop = t < 0.5f ? 0f : (t - 0.5f) * 2f;
        var swing = t < 0.5f ? 30 * MathF.Sin(t * 4 * MathF.Tau) : 0f;
        var y = 8 + drop * drop * 20;
        c.StrokeLine(new Vector2(128, 0), new Vector2(128 + swing, y), 2, Color.FromHex("#444444"));
        c.FillRoundedRect(98 + swing, y, 60, 22, 5, Color.FromHex("#5BD67C"));
    }

    private static void Orbit(PixelCanvas c, float t)
    {
        c.FillRect(0, 0, Width, Height, Color.FromHex("#141B3A"));
        for (var i = 0; i < 24; i++)
        {
            var twinkle = 0.4f + 0.6f * MathF.Abs(MathF.Sin(i * 1.7f + t * MathF.Tau));
            c.FillCircle(new Vector2((i * 53) % Width, (i * 31) % Height), 1.5f, new Color(1, 1, 1, twinkle));
        }
        var center = new Vector2(128, 80);
        c.FillCircle(center, 34, CanvasBrush.Radial(center - new Vector2(10, 10), 44, Color.FromHex("#FF9F6B"), Color.FromHex("#C2452F")));
        c.FillEllipse(center, new Vector2(58, 12), new Color(1, 1, 1, 0.15f));
        var a = t * MathF.Tau;
        var moon = center + new Vector2(62 * MathF.Cos(a), 22 * MathF.Sin(a));
        c.FillCircle(moon, 9, Color.FromHex("#E6E9F5"));
    }
}

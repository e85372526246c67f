using System.Numerics;
using Flagfall.Engine;

namespace Flagfall.Game;

/// <summary>The audio ad's logo while the spot plays: a round speaker badge at the place the audio-ad service asks for,
/// its sound waves pulsing outward.</summary>
/// <remarks>Positions come in pixels of the 540×960 view, the logo's top-left corner, y down; the canvas works in the
/// 1080×1920 reference, twice as many units. The logo never takes a press: what is under it stays usable.</remarks>
public sealed class AudioAdLogo : Behaviour
{
    /// <summary>Canvas units per pixel of the 540×960 view.</summary>
    public const float UnitsPerViewPixel = 2f;

    internal RectTransform? Logo;
    internal Image[] Waves = [];
    internal Text? TagText;

    /// <summary>The colour the waves pulse in; set by the builder.</summary>
    internal Color WaveColor = Color.White;

    public bool IsShown => SceneObject.ActiveSelf;

    /// <summary>The logo's rectangle in canvas units from the top-left corner (y down).</summary>
    public (Vector2 TopLeft, float Size) Placement { get; private set; }

    public void Show(float x, float y, float size)
    {
        var side = float.IsFinite(size) && size > 0f ? size : 64f;
        var left = float.IsFinite(x) ? x : 0f;
        var top = float.IsFinite(y) ? y : 0f;
        // Keep it inside the view whatever the offset asked for.
        left = Math.Clamp(left, 0f, MathF.Max(0f, 540f - side));
        top = Math.Clamp(top, 0f, MathF.Max(0f, 960f - side));
        Placement = (new Vector2(left, top) * UnitsPerViewPixel, side * UnitsPerViewPixel);
        if (Logo is not null)
        {
            Logo.AnchoredPosition = new Vector2(Placement.TopLeft.X, -Placement.TopLeft.Y);
            Logo.SizeDelta = new Vector2(Placement.Size);
        }
        if (TagText is not null) TagText.FontSize = MathF.Max(14f, Placement.Size * 0.24f);
        SceneObject.SetActive(true);
    }

    public void Hide() => SceneObject.SetActive(false);

    protected override void Update()
    {
        var t = (float)Time.RealtimeSinceStartup;
        for (var i = 0; i < Waves.Length; i++)
        {
            // Each wave brightens in turn, innermost first, about twice a second.
            var phase = (t * 2f - i * 0.33f) % 1f;
            if (phase < 0f) phase += 1f;
            Waves[i].Color = WaveColor with { A = 0.25f + 0.75f * (1f - phase) };
        }
    }
}

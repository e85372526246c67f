using System.Numerics;

namespace Flagfall.Engine;

/// <summary>A line of text placed in the world (a camp's unit count), drawn by the host at its object's position.</summary>
/// <remarks>The text is centred vertically on the object's position; <see cref="Alignment"/> decides the horizontal
/// anchor. Its size follows the object's world scale (the y scale). Measuring and drawing glyphs is the host's job.</remarks>
public sealed class WorldText : Renderer
{
    private string _content = "";

    public string Content
    {
        get => _content;
        set => _content = value ?? "";
    }

    /// <summary>Line height in world units before the object's scale.</summary>
    public float FontSize { get; set; } = 0.5f;

    public Color Color { get; set; } = Color.White;

    public WorldTextAlignment Alignment { get; set; } = WorldTextAlignment.Center;

    public bool Bold { get; set; }

    public Color OutlineColor { get; set; } = Color.Black;

    /// <summary>Outline width in world units before the object's scale; 0 draws no outline.</summary>
    public float OutlineThickness { get; set; }

    /// <summary>The line height in world units after the object's scale.</summary>
    public float WorldFontSize => FontSize * MathF.Abs(Transform.LossyScale.Y);

    /// <summary>The anchor point in world units.</summary>
    public Vector2 WorldPosition => Transform.Position;
}

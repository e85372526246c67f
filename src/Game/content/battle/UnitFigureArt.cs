using System.Numerics;
using Flagfall.Engine;

namespace Flagfall.Game;

/// <summary>A marching unit's whole figure in one picture: its shadow, body, hat, weapon and hand, each where it stands
/// at rest, with the body lifted by one of the marching bob's heights.</summary>
/// <remarks>
/// <para>A marching unit is drawn from one of these instead of its five parts, which is what lets thousands of them
/// march in the window at full frame rate; it looks the same because it is the same pictures blended in the same
/// order, placed as the parts are placed. The bob lifts the body by up to <see cref="UnitAssets.BobHeight"/>: there is
/// one picture for every pixel of that height (<see cref="UnitBob.Steps"/>), the nearest of which stands for the body's
/// height in any frame.</para>
/// <para>Painted on first use, like every procedural sprite.</para>
/// </remarks>
internal static class UnitFigureArt
{
    /// <summary>The figure of <paramref name="parts"/> (in draw order) with the body (the part named "Body") lifted by
    /// <see cref="UnitBob.Lift"/> of <paramref name="step"/>.</summary>
    public static Sprite Figure(string name, IReadOnlyList<UnitPart> parts, int step)
    {
        // One frame for every step: the bob's every height fits, so every picture of a type has the same size and pivot.
        var (min, max) = Bounds(parts);
        var ppu = UnitArt.PixelsPerUnit;
        var width = (int)(max.X - min.X);
        var height = (int)(max.Y - min.Y);
        // The unit's feet (its position) sit on a pixel corner, as the body's and the shadow's pivots do.
        var pivot = new Vector2(-min.X / width, -min.Y / height);
        return Sprite.Procedural(name, width, height, canvas =>
        {
            foreach (var part in parts)
            {
                if (part.Sprite?.Rasterize() is not { } pixels) continue;
                var lift = part.Name == UnitBob.BodyPart ? UnitBob.Lift(step) : 0f;
                canvas.DrawCanvas(pixels, Placement(part, lift, ppu, new Vector2(-min.X, max.Y)));
            }
        }, ppu, pivot);
    }

    /// <summary>The pixels every picture of <paramref name="parts"/> covers, the feet at the origin and y up: whole
    /// pixels around every part at every height of the bob.</summary>
    private static (Vector2 Min, Vector2 Max) Bounds(IReadOnlyList<UnitPart> parts)
    {
        var min = new Vector2(float.PositiveInfinity);
        var max = new Vector2(float.NegativeInfinity);
        var ppu = UnitArt.PixelsPerUnit;
        foreach (var part in parts)
        {
            if (part.Sprite is not { } sprite) continue;
            foreach (var lift in (ReadOnlySpan<float>)[0f, UnitBob.Lift(UnitBob.Steps - 1)])
            {
                var toFigure = Placement(part, part.Name == UnitBob.BodyPart ? lift : 0f, ppu, Vector2.Zero);
                foreach (var corner in (ReadOnlySpan<Vector2>)[new(0, 0), new(sprite.Width, 0), new(sprite.Width, sprite.Height), new(0, sprite.Height)])
                {
                    // Placement maps to y down; the bounds are kept y up.
                    var p = Vector2.Transform(corner, toFigure);
                    p.Y = -p.Y;
                    min = Vector2.Min(min, p);
                    max = Vector2.Max(max, p);
                }
            }
        }
        return (new Vector2(MathF.Floor(min.X), MathF.Floor(min.Y)), new Vector2(MathF.Ceiling(max.X), MathF.Ceiling(max.Y)));
    }

    /// <summary>From a part's own pixels (top-left origin, y down) to the figure's pixels, whose feet are at
    /// <paramref name="feet"/> (y down): the part's pivot on its position, turned by its rotation, as the renderer
    /// places it.</summary>
    private static Matrix3x2 Placement(UnitPart part, float lift, float ppu, Vector2 feet)
    {
        var sprite = part.Sprite!;
        var pivot = new Vector2(sprite.Pivot.X * sprite.Width, sprite.Pivot.Y * sprite.Height);
        // Own pixels to pixels about the pivot with y up; then the rotation (counter-clockwise, as the renderer turns
        // it), the part's place; then y down about the feet.
        var upright = new Matrix3x2(1, 0, 0, -1, -pivot.X, sprite.Height - pivot.Y);
        var turn = Matrix3x2.CreateRotation(part.Rotation * MathF.PI / 180f);
        var place = Matrix3x2.CreateTranslation(part.Position.X * ppu, (part.Position.Y + lift) * ppu);
        var down = new Matrix3x2(1, 0, 0, -1, feet.X, feet.Y);
        return upright * turn * place * down;
    }
}

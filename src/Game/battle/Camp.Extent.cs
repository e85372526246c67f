using System.Numerics;
using Flagfall.Engine;

namespace Flagfall.Game;

// Where a camp draws while a battle runs, for framing a stage around its camps.
public sealed partial class Camp
{
    /// <summary>The world rectangle of everything the camp draws in a battle: base, flag, badge, count plate, the MAX
    /// tag (shown or not) and the ring of a selected camp at its full size; the ring of a fallen camp, which passes in
    /// a moment, is left out.</summary>
    public WorldRect DrawnBounds()
    {
        var min = new Vector2(float.PositiveInfinity);
        var max = new Vector2(float.NegativeInfinity);
        Span<Vector2> corners = stackalloc Vector2[4];
        foreach (var part in SceneObject.GetComponentsInChildren<SpriteRenderer>(includeInactive: true))
        {
            if (part == _fallFlash || !part.GetWorldCorners(corners)) continue;
            if (part == _selectCeircle && part.Sprite is { } ring)
            {
                // At its selected size, whatever its scale now.
                var half = ring.WorldSize * 0.5f * SelectedCircleScale * Vector2.Abs(Transform.LossyScale);
                var centre = part.Transform.Position;
                min = Vector2.Min(min, centre - half);
                max = Vector2.Max(max, centre + half);
                continue;
            }
            foreach (var c in corners)
            {
                min = Vector2.Min(min, c);
                max = Vector2.Max(max, c);
            }
        }
        return float.IsFinite(min.X) ? new WorldRect(min, max) : new WorldRect(Transform.Position, Transform.Position);
    }
}

using System.Numerics;
using Flagfall.Engine;

namespace Flagfall.Game;

/// <summary>A free arrow for recorded footage: from <see cref="startPosition"/> to the pointer, a 0.4-wide shaft that
/// widens to 1 at the base of its head and ends in a point.</summary>
/// <remarks>Nothing in play draws it; the capture scene calls <see cref="DrawArrow"/> each frame.</remarks>
public sealed class DrawArrowTest : Behaviour
{
    public float arrowheadSize;

    /// <summary>Where the arrow starts, in world units; set per object in the capture scene.</summary>
    public Vector2 startPosition;

    /// <summary>The pointer in world units, as of the last <see cref="DrawArrow"/>.</summary>
    public Vector2 mouseWorld;

    /// <summary>The line with four points the arrow is drawn with; set per object in the capture scene.</summary>
    public LineRenderer? arrowLine;

    protected override void Start()
    {
        mouseWorld = Vector2.Zero;
        arrowheadSize = 0.02f;
    }

    /// <summary>Points the arrow at the pointer. With the pointer exactly on the start there is no direction: the
    /// arrow is left as it was.</summary>
    public void DrawArrow()
    {
        var camera = Camera.Main;
        if (camera is null || !arrowLine.Exists()) return;
        mouseWorld = camera.ScreenToWorld(Runtime.Pointer.Position);
        var distance = Vector2.Distance(startPosition, mouseWorld);
        if (distance <= 0f) return;
        var p = arrowheadSize / distance;
        var line = arrowLine!;
        line.PositionCount = 4;
        line.SetPosition(0, startPosition);
        line.SetPosition(1, Vector2.Lerp(startPosition, mouseWorld, Math.Clamp(0.999f - p, 0f, 1f)));
        line.SetPosition(2, Vector2.Lerp(startPosition, mouseWorld, Math.Clamp(1f - p, 0f, 1f)));
        line.SetPosition(3, mouseWorld);
        line.WidthCurve = new Curve(false, (0f, 0.4f), (0.999f - p, 0.4f), (1f - p, 1f), (1f - p, 1f), (1f, 0f));
    }
}

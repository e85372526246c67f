using System.Numerics;
using Flagfall.Engine;

namespace Flagfall.Game;

public sealed partial class Camp
{
    /// <summary>The asset of the drag arrow: an object carrying a line renderer.</summary>
    public const string ArrowAssetName = "ArrowLine";

    // Below this distance the arrow's head would have an infinite length; the pointer is on the camp's centre.
    private const float MinArrowLength = 1e-4f;

    private SceneObject? _arrowObject;

    /// <summary>Draws the drag arrow from the camp to <paramref name="pointer"/>: a shaft at 0.4 of the base width and a
    /// head one world unit long at full width, narrowing to nothing at the tip.</summary>
    /// <remarks>Runs every frame of a drag for every selected camp; the arrow object is made on the first call.</remarks>
    public void DrawArrow(Vector2 pointer)
    {
        if (arrowLine is null || !arrowLine.Exists())
        {
            _arrowObject = Managers.Resource.Instantiate(ArrowAssetName);
            arrowLine = _arrowObject?.GetComponentInChildren<LineRenderer>(includeInactive: true);
            if (arrowLine is null) return;
            arrowLine.Enabled = true;
            arrowLine.StartColor = _lineColor;
            arrowLine.EndColor = _lineColor;
        }
        var s = Transform.Position;
        var t = pointer;
        var d = Vector2.Distance(s, t);
        var h = 1f / MathF.Max(d, MinArrowLength);
        arrowLine.PositionCount = 4;
        arrowLine.SetPosition(0, s);
        arrowLine.SetPosition(1, s + Math.Clamp(0.999f - h, 0f, 1f) * (t - s));
        arrowLine.SetPosition(2, s + Math.Clamp(1f - h, 0f, 1f) * (t - s));
        arrowLine.SetPosition(3, t);
        arrowLine.WidthCurve = new Curve(false, (0f, 0.4f), (0.999f - h, 0.4f), (1f - h, 1f), (1f, 0f));
    }

    /// <summary>Removes the drag arrow, if the camp has one.</summary>
    public void HideArrow()
    {
        if (arrowLine is null) return;
        if (arrowLine.Exists()) arrowLine.Enabled = false;
        Managers.Resource.Destroy(_arrowObject);
        arrowLine = null;
        _arrowObject = null;
    }
}

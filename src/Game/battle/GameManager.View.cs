using System.Numerics;
using Flagfall.Engine;

namespace Flagfall.Game;

// The stage's view: the stage file's lens at the camera's home, unless a banner along the top takes the top of the
// screen, in which case the camera moves and, if it must, widens until every camp clears the top row again.
public sealed partial class GameManager
{
    private readonly List<WorldRect> _campBounds = new(); // the camps' and the billboard's
    private readonly List<Rect> _viewCovers = new();

    /// <summary>The lens and the camera's rise above its home that frame the current stage now.</summary>
    public (float Lens, float OffsetY) StageView()
    {
        var stage = currentStageObj?.GetComponent<Stage>();
        var controller = CameraController;
        if (stage is null || !controller.Exists()) return (stage?.StageFOV ?? CameraController.LobbySize, 0f);
        _viewCovers.Clear();
        Screen?.CollectTopCovers(_viewCovers);
        if (_viewCovers.Count == 0) return (stage.StageFOV, 0f);
        _campBounds.Clear();
        foreach (var camp in currentStageObj!.GetComponentsInChildren<Camp>()) _campBounds.Add(camp.DrawnBounds());
        // The billboard stands where the stage puts it, which it may not have reached yet.
        if (stage.AdSlotAnchor is { } anchor && AdSlot.Exists() && AdSlot!.SceneObject.GetComponent<Billboard>() is { } board)
        {
            var slot = AdSlot.Transform;
            var bounds = board.Bounds;
            var scale = slot.LocalScale;
            if (scale.X != 0f && scale.Y != 0f)
            {
                var a = anchor.Position + (bounds.Min - slot.Position) / scale * anchor.LocalScale;
                var b = anchor.Position + (bounds.Max - slot.Position) / scale * anchor.LocalScale;
                _campBounds.Add(new WorldRect(Vector2.Min(a, b), Vector2.Max(a, b)));
            }
        }
        var runtime = Runtime.Current;
        var screen = new Vector2(runtime.Screen.Width, runtime.Screen.Height);
        var home = controller!.Home;
        var (lens, y) = StageViewFit.Fit(_campBounds, home, stage.StageFOV, screen, _viewCovers);
        return (lens, y - home.Y);
    }

    /// <summary>Puts the camera at once where <see cref="StageView"/> says, while a stage runs; called when the room a
    /// banner takes changes.</summary>
    public void FitStageView()
    {
        if (!_isStageStart || IsApproaching || IsReturning || !CameraController.Exists() || !currentStageObj.Exists()) return;
        var (lens, offset) = StageView();
        var controller = CameraController!;
        var position = controller.Home + new Vector2(0f, offset);
        if (MathF.Abs(controller.Size - lens) < 1e-4f && Vector2.DistanceSquared(controller.Transform.Position, position) < 1e-8f) return;
        controller.JumpTo(lens, offset);
    }
}

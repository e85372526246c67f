using System.Numerics;
using Flagfall.Engine;

namespace Flagfall.Game;

/// <summary>Plays a cleared stage again when the player presses its area on the island in the lobby: a press and a
/// release on the same cleared area start that stage (see <see cref="GameManager.PlayAgain"/>).</summary>
/// <remarks>On the world map's object. Only in the idle lobby (no popup, no stage, nothing coming or going), and not
/// for a press that lands on the lobby's controls. The area under the pointer is the one whose picture holds the
/// point and whose centre lies nearest to it. Main thread only.</remarks>
public sealed class ClearedAreaPress : Behaviour
{
    private BackgroundController? _world;
    private Area? _pressed;

    protected override void Awake() => _world = GetComponent<BackgroundController>();

    protected override void Update()
    {
        var game = Managers.Game;
        var screen = game.Screen;
        if (screen is not Component live || !live.Exists() || !screen.IsLobbyIdle || Managers.UI.PopupCount > 0)
        {
            _pressed = null;
            return;
        }
        var pointer = Runtime.Pointer;
        if (pointer.WentDown)
        {
            _pressed = Managers.CampCon.IsUITouch() ? null : AreaAt(pointer.Position, out _);
            return;
        }
        if (!pointer.WentUp || _pressed is null) return;
        var pressed = _pressed;
        _pressed = null;
        var area = AreaAt(pointer.Position, out var level);
        if (area is null || !ReferenceEquals(area, pressed) || !area.IsClear || level >= game.Level) return;
        game.PlayAgain(level);
    }

    /// <summary>The area of the shown island under <paramref name="screen"/>, with the level of its stage; none off
    /// the island.</summary>
    public Area? AreaAt(Vector2 screen, out int level)
    {
        level = -1;
        var map = _world?.CurrentMap;
        var camera = Camera.MainOf(Runtime);
        if (map?.areas is not { } areas || !camera.Exists()) return null;
        var world = camera!.ScreenToWorld(screen);
        Span<Vector2> corners = stackalloc Vector2[4];
        Area? best = null;
        var bestDistance = float.MaxValue;
        for (var i = 0; i < areas.Length; i++)
        {
            var picture = areas[i].Picture;
            if (picture is null || !picture.GetWorldCorners(corners) || !Inside(world, corners)) continue;
            var distance = Vector2.DistanceSquared(world, areas[i].Transform.Position);
            if (distance >= bestDistance) continue;
            bestDistance = distance;
            best = areas[i];
            level = map.startLV + i;
        }
        return best;
    }

    private static bool Inside(Vector2 point, ReadOnlySpan<Vector2> corners)
    {
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var c in corners)
        {
            minX = MathF.Min(minX, c.X); maxX = MathF.Max(maxX, c.X);
            minY = MathF.Min(minY, c.Y); maxY = MathF.Max(maxY, c.Y);
        }
        return point.X >= minX && point.X <= maxX && point.Y >= minY && point.Y <= maxY;
    }
}

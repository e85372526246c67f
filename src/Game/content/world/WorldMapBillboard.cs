using System.Numerics;
using Flagfall.Engine;

namespace Flagfall.Game;

/// <summary>Where an island's billboard stands on the world map: in open water beside the island, inside the part of
/// the lobby's view that no control or title covers, as large as that water allows.</summary>
/// <remarks>
/// <para>The lobby looks at the world from the origin with the lens <see cref="CameraController.LobbySize"/>; its title
/// and line take the view's top down to <see cref="OpenWaterTop"/>, the start button and the upgrades its bottom up
/// from <see cref="OpenWaterBottom"/>. Between them the board goes where none of it lies within
/// <see cref="Clearance"/> of the island's coast, at the largest scale from <see cref="MaxScale"/> down to
/// <see cref="MinScale"/> that fits, and of the places that fit at that scale the one nearest the island's centre.</para>
/// <para>An island with no such water gets no billboard.</para>
/// </remarks>
internal static class WorldMapBillboard
{
    public const float OpenWaterTop = 23.5f;
    public const float OpenWaterBottom = -4f;
    public const float SideMargin = 1.2f;
    public const float Clearance = 0.8f;
    public const float MinScale = 2.5f;
    public const float MaxScale = 5f;
    private const float ScaleStep = 0.25f;
    private const float Cell = 0.5f;

    /// <summary>The board's size at scale 1 (its sprite).</summary>
    public static Vector2 BoardSize => AdArt.Board.WorldSize;

    /// <summary>The board's centre relative to the island and its scale, or none when no open water fits it.</summary>
    /// <param name="islandPosition">Where the island stands in the lobby.</param>
    /// <param name="coast">The distance outside the island's coast at a point of the island's own coordinates
    /// (negative on land).</param>
    public static (Vector2 Local, float Scale)? Find(Vector2 islandPosition, Func<float, float, float> coast)
    {
        ArgumentNullException.ThrowIfNull(coast);
        var halfWidth = CameraController.LobbySize * 9f / 16f - SideMargin;
        var min = new Vector2(-halfWidth, OpenWaterBottom);
        var max = new Vector2(halfWidth, OpenWaterTop);
        var columns = (int)MathF.Floor((max.X - min.X) / Cell);
        var rows = (int)MathF.Floor((max.Y - min.Y) / Cell);
        if (columns <= 0 || rows <= 0) return null;

        // blocked[r, c] counts the cells up to (r, c) whose centre is too near the coast: a rectangle of cells is
        // open water when its count is zero.
        var blocked = new int[rows + 1, columns + 1];
        for (var r = 0; r < rows; r++)
            for (var c = 0; c < columns; c++)
            {
                var world = min + new Vector2((c + 0.5f) * Cell, (r + 0.5f) * Cell);
                var local = world - islandPosition;
                var near = coast(local.X, local.Y) < Clearance ? 1 : 0;
                blocked[r + 1, c + 1] = near + blocked[r, c + 1] + blocked[r + 1, c] - blocked[r, c];
            }

        for (var scale = MaxScale; scale >= MinScale - 0.001f; scale -= ScaleStep)
        {
            var size = BoardSize * scale;
            var wide = (int)MathF.Ceiling(size.X / Cell);
            var tall = (int)MathF.Ceiling(size.Y / Cell);
            if (wide > columns || tall > rows) continue;
            (Vector2 Centre, float Distance)? best = null;
            for (var r = 0; r + tall <= rows; r++)
                for (var c = 0; c + wide <= columns; c++)
                {
                    var count = blocked[r + tall, c + wide] - blocked[r, c + wide] - blocked[r + tall, c] + blocked[r, c];
                    if (count != 0) continue;
                    var centre = min + new Vector2((c + wide * 0.5f) * Cell, (r + tall * 0.5f) * Cell);
                    var distance = Vector2.Distance(centre, islandPosition);
                    if (best is null || distance < best.Value.Distance) best = (centre, distance);
                }
            if (best is { } found) return (found.Centre - islandPosition, scale);
        }
        return null;
    }
}

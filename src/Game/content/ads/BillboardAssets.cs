using Flagfall.Engine;

namespace Flagfall.Game;

/// <summary>Puts a billboard (board, poster, caption) on an object of the game world: the stage's ad slot, or the
/// world map's billboard beside an island.</summary>
internal static class BillboardAssets
{
    /// <summary>Sorting orders: above the stage's ground and decor, below every camp and unit.</summary>
    public const int BoardOrder = -980;

    /// <param name="root">The object the board stands on (its centre).</param>
    /// <param name="boardOrder">The board's sorting order; the poster and caption take the next two.</param>
    /// <param name="placement">What the board reports its impressions under.</param>
    public static Billboard Build(SceneObject root, int boardOrder = BoardOrder, string placement = Billboard.StagePlacement)
    {
        var billboard = root.AddComponent<Billboard>();
        billboard.Posters = AdArt.Posters;
        billboard.PostersColorBlind = AdArt.PostersColorBlind;
        billboard.Captions = AdArt.PosterCaptions;
        billboard.Placement = placement;
        var board = new SceneObject(root.Runtime, "BillboardBoard", root.Transform);
        billboard.Board = board.AddComponent<SpriteRenderer>();
        billboard.Board.Sprite = AdArt.Board;
        billboard.Board.SortingOrder = boardOrder;

        var poster = new SceneObject(root.Runtime, "BillboardPoster", root.Transform);
        poster.Transform.LocalPosition = AdArt.BoardFaceCentre;
        billboard.Poster = poster.AddComponent<SpriteRenderer>();
        billboard.Poster.Sprite = AdArt.Posters[0];
        billboard.Poster.SortingOrder = boardOrder + 1;

        var caption = new SceneObject(root.Runtime, "BillboardCaption", root.Transform);
        caption.Transform.LocalPosition = AdArt.BoardFaceCentre + new System.Numerics.Vector2(0f, -AdArt.BoardFaceSize.Y * 0.5f + 0.18f);
        billboard.Caption = caption.AddComponent<WorldText>();
        billboard.Caption.FontSize = 0.26f;
        billboard.Caption.Bold = true;
        billboard.Caption.Color = Art.Ink;
        billboard.Caption.SortingOrder = boardOrder + 2;
        billboard.Caption.Content = AdArt.PosterCaptions[0];
        return billboard;
    }
}

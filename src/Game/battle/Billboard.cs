using Flagfall.Engine;
using Flagfall.Publisher.Vendors;

namespace Flagfall.Game;

/// <summary>A billboard of the game world: a wooden board that shows the in-game ad service's current creative while the
/// service serves, and is not there at all while it does not (ads off, service not started, no camera).</summary>
/// <remarks>The service decides which creative shows (it rotates them) and counts the impressions: every frame the
/// board is drawn it tells the service where it stands, under its <see cref="Placement"/>. Checked every frame, without
/// allocating.</remarks>
public sealed class Billboard : Behaviour
{
    /// <summary>The smallest line height, in view pixels, the caption is drawn at: a board seen through a wider lens
    /// shows its poster without the lettering rather than lettering nobody can read.</summary>
    public const float MinimumCaptionPixels = 14f;

    /// <summary>The placements the game's billboards report under.</summary>
    public const string StagePlacement = "stage";
    public const string WorldMapPlacement = "world_map";

    internal SpriteRenderer? Board;
    internal SpriteRenderer? Poster;
    internal WorldText? Caption;

    /// <summary>The posters the service's creatives map to, in order, and the caption under each; set by the builder.</summary>
    internal Sprite[] Posters = [];
    internal string[] Captions = [];

    /// <summary>The same posters as the colour-blind palette paints them, shown while the player has chosen it; none
    /// (or a list of another length) shows <see cref="Posters"/> always.</summary>
    internal Sprite[] PostersColorBlind = [];

    // The team palette the poster shown is painted in.
    private bool _colorBlind;

    /// <summary>Which billboard this is, for the service's impression counts.</summary>
    public string Placement { get; internal set; } = StagePlacement;

    /// <summary>True while the board is drawn.</summary>
    public bool IsShowing => Board is { Enabled: true };

    /// <summary>The index of the poster shown (meaningful while <see cref="IsShowing"/>).</summary>
    public int PosterIndex { get; private set; } = -1;

    /// <summary>The world area the board covers now (its posts and face).</summary>
    public WorldRect Bounds
    {
        get
        {
            if (Board is null) return new WorldRect(Transform.Position, Transform.Position);
            Span<System.Numerics.Vector2> corners = stackalloc System.Numerics.Vector2[4];
            if (!Board.GetWorldCorners(corners)) return new WorldRect(Transform.Position, Transform.Position);
            var min = System.Numerics.Vector2.Min(System.Numerics.Vector2.Min(corners[0], corners[1]), System.Numerics.Vector2.Min(corners[2], corners[3]));
            var max = System.Numerics.Vector2.Max(System.Numerics.Vector2.Max(corners[0], corners[1]), System.Numerics.Vector2.Max(corners[2], corners[3]));
            return new WorldRect(min, max);
        }
    }

    protected override void Start() => Refresh();

    protected override void LateUpdate() => Refresh();

    private void Refresh()
    {
        var service = AdVendors.InGameAds;
        var serving = service.IsServing;
        if (Board is not null) Board.Enabled = serving;
        if (Poster is not null) Poster.Enabled = serving;
        if (Caption is not null) Caption.Enabled = serving && CaptionReadable(Caption);
        var count = Math.Min(Posters.Length, Captions.Length);
        if (!serving || count == 0) return;
        var index = ((service.CreativeIndex % count) + count) % count;
        var colorBlind = PostersColorBlind.Length == Posters.Length && TeamPalette.IsChosen(Runtime);
        if (index != PosterIndex || colorBlind != _colorBlind)
        {
            PosterIndex = index;
            _colorBlind = colorBlind;
            if (Poster is not null) Poster.Sprite = (colorBlind ? PostersColorBlind : Posters)[index];
            if (Caption is not null) Caption.Content = Captions[index];
        }
        service.TrackView(Placement, Bounds);
    }

    private bool CaptionReadable(WorldText caption) =>
        Camera.MainOf(Runtime) is { } camera && caption.WorldFontSize * camera.PixelsPerUnit >= MinimumCaptionPixels;
}

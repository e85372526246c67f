using Flagfall.Engine;
using Flagfall.Publisher.Vendors;

namespace Flagfall.Game;

/// <summary>A billboard of the game world: a wooden board that shows the in-game ad service's current creative while the
/// service serves, and is not there at all while it does not (ads off, service not started, no camera).</summary>
/// <remarks>The service decides which creative shows (it rotates them); the board only draws it. Checked every frame,
/// without allocating.</remarks>
public sealed class Billboard : Behaviour
{
    internal SpriteRenderer? Board;
    internal SpriteRenderer? Poster;
    internal WorldText? Caption;

    /// <summary>The posters the service's creatives map to, in order, and the caption under each; set by the builder.</summary>
    internal Sprite[] Posters = [];
    internal string[] Captions = [];

    /// <summary>True while the board is drawn.</summary>
    public bool IsShowing => Board is { Enabled: true };

    /// <summary>The index of the poster shown (meaningful while <see cref="IsShowing"/>).</summary>
    public int PosterIndex { get; private set; } = -1;

    protected override void Start() => Refresh();

    protected override void LateUpdate() => Refresh();

    private void Refresh()
    {
        var service = AdVendors.InGameAds;
        var serving = service.IsServing;
        if (Board is not null) Board.Enabled = serving;
        if (Poster is not null) Poster.Enabled = serving;
        if (Caption is not null) Caption.Enabled = serving;
        var count = Math.Min(Posters.Length, Captions.Length);
        if (!serving || count == 0) return;
        var index = ((service.CreativeIndex % count) + count) % count;
        if (index == PosterIndex) return;
        PosterIndex = index;
        if (Poster is not null) Poster.Sprite = Posters[index];
        if (Caption is not null) Caption.Content = Captions[index];
    }
}

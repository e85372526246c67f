using System.Numerics;
using Flagfall.Engine;

namespace Flagfall.Game;

/// <summary>What one of our ads shows: a headline, a line under it, a picture and the colour that carries it.</summary>
/// <param name="Title">The headline, short and in capitals ("FROST ISLE").</param>
/// <param name="Tagline">One line under the headline.</param>
/// <param name="Picture">The big picture of a card: sprites laid over each other, each at its world position (an
/// island of the world map: its beach, its coast and its areas); empty for the counters lesson.</param>
/// <param name="Accent">The colour of the headline's ribbon and the banner's button.</param>
/// <param name="Lesson">True for the counters lesson: the card draws the three "beats" rows instead of a picture.</param>
/// <param name="Clip">For another game of the cross-promotion list: its preview clip, which the card plays in place of a
/// picture; none for our own ads.</param>
/// <param name="Name">The promoted game's name as the banner writes it; none for our own ads ("Flagfall: …").</param>
/// <param name="StoreUrl">The promoted game's store page, which the card's "PLAY FREE" button opens; none for our own ads.</param>
internal sealed record AdCreative(string Title, string Tagline, IReadOnlyList<(Sprite Sprite, Vector2 Position)> Picture, Color Accent,
    bool Lesson = false, VideoClip? Clip = null, string? Name = null, string? StoreUrl = null)
{
    /// <summary>True when the ad promotes another game of the cross-promotion list.</summary>
    public bool Promotes => Clip is not null;
}

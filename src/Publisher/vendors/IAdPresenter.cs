namespace Flagfall.Publisher.Vendors;

/// <summary>What the player sees of the ad stand-ins: full-screen cards, the banner strip, the audio-ad logo.</summary>
/// <remarks>
/// <para>The ad-mediation stand-in owns the ad lifecycle (load, fill, failures, callbacks); when it displays an ad it
/// asks the presenter registered in <see cref="AdPresenters"/> to draw it. The game registers one that draws with the
/// engine's UI; with none registered (headless runs, tests) the stand-in plays the ad out by itself on the runtime's
/// clock.</para>
/// <para>Every member is called on the main thread; <c>finished</c> is called once, on the main thread.</para>
/// </remarks>
public interface IAdPresenter
{
    /// <summary>Covers the screen with an ad card above everything; reports how it ended.</summary>
    /// <param name="kind">Interstitial or rewarded.</param>
    /// <param name="durationSeconds">How long the card runs before it counts as watched (real time).</param>
    /// <param name="finished">Called once when the card is gone.</param>
    void ShowFullscreen(AdPresentationKind kind, float durationSeconds, Action<AdPresentationOutcome> finished);

    /// <summary>Shows the banner strip at the mediation position (7 = bottom centre, as in the ad settings).</summary>
    void ShowBanner(int bannerPosition);

    /// <summary>Hides the banner strip (the layout gets its room back).</summary>
    void HideBanner();

    /// <summary>Shows the audio-ad logo with its top-left corner at (x, y) in pixels of the 540×960 reference view (y
    /// down), <paramref name="size"/> pixels square.</summary>
    void ShowAudioAdLogo(float x, float y, float size);

    /// <summary>Removes the audio-ad logo.</summary>
    void HideAudioAdLogo();
}

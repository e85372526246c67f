/*
 * Stands in for the code that draws ads: it writes each request down as a short text and keeps the
 * finish callback of each fullscreen card. Nothing ends on its own; a test calls End to report an
 * outcome.
 */
using Flagfall.Publisher.Vendors;

namespace Flagfall.Publisher.Tests.Vendors;

/// <summary>A presenter that records what it was asked to draw and lets the test end each card.</summary>
internal sealed class RecordingPresenter : IAdPresenter
{
    public readonly List<string> Calls = new();
    public readonly List<(AdPresentationKind Kind, float Seconds, Action<AdPresentationOutcome> Finished)> Cards = new();
    public int MainThreadId = Environment.CurrentManagedThreadId;
    public bool CalledOffMainThread;

    public void ShowFullscreen(AdPresentationKind kind, float durationSeconds, Action<AdPresentationOutcome> finished)
    {
        Note($"fullscreen {kind}");
        Cards.Add((kind, durationSeconds, finished));
    }

    public void ShowBanner(int bannerPosition) => Note($"banner show {bannerPosition}");
    public void HideBanner() => Note("banner hide");
    public void ShowAudioAdLogo(float x, float y, float size) => Note($"logo show {x:0},{y:0} {size:0}");
    public void HideAudioAdLogo() => Note("logo hide");

    /// <summary>
    /// Ends the latest card, so at least one must have been shown. The card stays in the list,
    /// which lets a test report it twice.
    /// </summary>
    public void End(AdPresentationOutcome outcome) => Cards[^1].Finished(outcome);

    private void Note(string call)
    {
        // Compared with the thread that constructed the presenter.
        if (Environment.CurrentManagedThreadId != MainThreadId) CalledOffMainThread = true;
        Calls.Add(call);
    }
}

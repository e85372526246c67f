using Flagfall.Engine;
using Flagfall.Publisher.Vendors;

namespace Flagfall.Game;

/// <summary>Draws the ad stand-ins' ads with the game's own UI: the full-screen card above everything, the banner strip
/// (the game screen makes room for it), the audio-ad logo.</summary>
/// <remarks>
/// <para>Each ad is a top-level object kept across scene loads, made the first time it is needed. One card shows at a
/// time: a second full-screen request while one plays is answered <see cref="AdPresentationOutcome.Failed"/> at once.
/// Every member runs on the main thread (the stand-ins call it there).</para>
/// <para>Registered for a windowed run (<see cref="Install"/>); without it the stand-ins play their ads out unseen.</para>
/// </remarks>
public sealed class GameAdPresenter : IAdPresenter
{
    private readonly Runtime _runtime;
    private AdCard? _card;
    private AdBannerStrip? _banner;
    private AudioAdLogo? _logo;

    public GameAdPresenter(Runtime runtime) => _runtime = runtime;

    /// <summary>Makes a presenter for <paramref name="runtime"/> and registers it with the ad stand-ins.</summary>
    public static GameAdPresenter Install(Runtime runtime)
    {
        runtime.MakeCurrent();
        var presenter = new GameAdPresenter(runtime);
        AdPresenters.Register(presenter);
        return presenter;
    }

    /// <summary>The card on screen, or none.</summary>
    public AdCard? Card => _card.Exists() ? _card : null;

    /// <summary>The banner strip once made (shown or hidden), or none.</summary>
    public AdBannerStrip? Banner => _banner.Exists() ? _banner : null;

    /// <summary>The audio-ad logo once made (shown or hidden), or none.</summary>
    public AudioAdLogo? Logo => _logo.Exists() ? _logo : null;

    public void ShowFullscreen(AdPresentationKind kind, float durationSeconds, Action<AdPresentationOutcome> finished)
    {
        ArgumentNullException.ThrowIfNull(finished);
        if (Card is not null)
        {
            finished(AdPresentationOutcome.Failed);
            return;
        }
        var card = AdAssets.Card(_runtime, kind == AdPresentationKind.Rewarded, AdCreatives.Next(_runtime));
        card.SceneObject.KeepAcrossLoads();
        _card = card;
        card.Play(durationSeconds, outcome =>
        {
            if (ReferenceEquals(_card, card)) _card = null;
            finished(outcome);
        });
    }

    public void ShowBanner(int bannerPosition)
    {
        if (!_banner.Exists())
        {
            _banner = AdAssets.Banner(_runtime);
            _banner.SceneObject.KeepAcrossLoads();
        }
        _banner!.Show(bannerPosition);
    }

    public void HideBanner()
    {
        if (_banner.Exists()) _banner!.Hide();
        else AdRoom.Set(_runtime, 0f, 0f);
    }

    public void ShowAudioAdLogo(float x, float y, float size)
    {
        if (!_logo.Exists())
        {
            _logo = AdAssets.AudioLogo(_runtime);
            _logo.SceneObject.KeepAcrossLoads();
        }
        _logo!.Show(x, y, size);
    }

    public void HideAudioAdLogo()
    {
        if (_logo.Exists()) _logo!.Hide();
    }
}

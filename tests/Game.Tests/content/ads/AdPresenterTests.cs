using Flagfall.Engine;
using Flagfall.Publisher.Vendors;
using static Flagfall.Game.Tests.Ui.Ads.AdScreenKit;
using static Flagfall.Game.Tests.Ui.ScreenKit;

namespace Flagfall.Game.Tests.Content.Ads;

/// <summary>The ad cards, as the player meets them: above everything, counting down on real time, closing when
/// allowed, reporting once how they ended.</summary>
public class AdPresenterTests
{
    private sealed class Shown : IDisposable
    {
        public readonly GameFixture Game = new();
        public readonly GameAdPresenter Presenter;
        public readonly List<AdPresentationOutcome> Outcomes = new();

        public Shown(AdPresentationKind kind, float seconds, Action<Runtime>? before = null)
        {
            // The scene's opening fade takes presses for its first moments.
            Game.StepSeconds(3);
            before?.Invoke(Game.Runtime);
            Presenter = GameAdPresenter.Install(Game.Runtime);
            Presenter.ShowFullscreen(kind, seconds, Outcomes.Add);
            Game.Step();
        }

        public AdCard Card => Presenter.Card ?? throw new InvalidOperationException("no card");
        public SceneObject Part(string name) => Util.FindChild(Card.SceneObject, name, recursive: true)!;
        public string Countdown => Part("CountdownText").GetComponent<Text>()!.Content;
        public void Dispose() => Game.Dispose();
    }

    [Fact]
    public void A_rewarded_card_covers_even_a_popup_counts_down_and_reports_completed_once_closed_after_its_end()
    {
        using var ad = new Shown(AdPresentationKind.Rewarded, 10f);
        var game = ad.Game;
        // Presses land on the card: the start button under it does not start a stage.
        Click(game, Node("StartStageButton"));
        Assert.False(Managers.Game.IsApproaching || Managers.Game.currentStageObj.Exists());

        // A popup opened under the card stays under it, and a press on its backdrop does not close it.
        var popup = Managers.UI.ShowPopupUI<UI_SettingPopup>()!;
        game.Step(30);
        Assert.True(ad.Card.GetComponent<Canvas>()!.SortingOrder > popup.GetComponent<Canvas>()!.SortingOrder);
        Click(game, new System.Numerics.Vector2(20, 900));
        Assert.Equal(1, Managers.UI.PopupCount);

        Assert.Equal("10", ad.Countdown);
        Assert.True(ad.Part("AdCloseButton").ActiveInHierarchy);
        game.StepSeconds(4);
        Assert.Equal("6", ad.Countdown);
        Assert.False(ad.Part("RewardEarned").ActiveSelf);
        game.StepSeconds(6.2);
        Assert.True(ad.Part("RewardEarned").ActiveSelf);
        Assert.False(ad.Part("Countdown").ActiveSelf);
        Assert.Empty(ad.Outcomes);

        // Watched: the card stays until the player closes it, then it is gone and reports once.
        game.StepSeconds(5);
        Assert.Empty(ad.Outcomes);
        Click(game, ad.Part("AdCloseButton"));
        Assert.Equal([AdPresentationOutcome.Completed], ad.Outcomes);
        Assert.Null(ad.Presenter.Card);
        Assert.Null(game.Runtime.Find("@AdCard"));
    }

    [Theory]
    [InlineData(AdPresentationKind.Rewarded, 10f, 0.5, true, AdPresentationOutcome.ClosedEarly)]
    [InlineData(AdPresentationKind.Rewarded, 10f, 9.5, true, AdPresentationOutcome.ClosedEarly)]
    [InlineData(AdPresentationKind.Interstitial, 15f, 4.5, false, null)]
    [InlineData(AdPresentationKind.Interstitial, 15f, 5.5, true, AdPresentationOutcome.ClosedEarly)]
    [InlineData(AdPresentationKind.Interstitial, 3f, 3.2, true, AdPresentationOutcome.Completed)]
    public void The_close_button_is_offered_as_the_ad_allows_and_closing_early_says_so(
        AdPresentationKind kind, float seconds, double closeAt, bool closable, AdPresentationOutcome? outcome)
    {
        using var ad = new Shown(kind, seconds);
        ad.Game.StepSeconds(closeAt);
        Assert.Equal(closable, ad.Part("AdCloseButton").ActiveInHierarchy);
        var at = Centre(ad.Part("AdCloseButton"));
        Click(ad.Game, at);
        if (outcome is null)
        {
            Assert.Empty(ad.Outcomes);
            Assert.NotNull(ad.Presenter.Card);
        }
        else Assert.Equal([outcome.Value], ad.Outcomes);
    }

    [Fact]
    public void The_card_runs_on_real_time_while_the_game_is_paused()
    {
        using var ad = new Shown(AdPresentationKind.Rewarded, 10f);
        ad.Game.Runtime.Time.TimeScale = 0f;
        ad.Game.StepSeconds(10.2);
        Assert.True(ad.Card.IsComplete);
        ad.Card.Close();
        Assert.Equal([AdPresentationOutcome.Completed], ad.Outcomes);
    }

    [Fact]
    public void A_second_card_while_one_plays_fails_at_once_and_a_card_removed_unclosed_reports_failed_once()
    {
        using var ad = new Shown(AdPresentationKind.Interstitial, 5f);
        var second = new List<AdPresentationOutcome>();
        ad.Presenter.ShowFullscreen(AdPresentationKind.Rewarded, 10f, second.Add);
        Assert.Equal([AdPresentationOutcome.Failed], second);
        Assert.False(ad.Card.IsRewarded);

        ad.Card.SceneObject.Destroy();
        ad.Game.Step(2);
        Assert.Equal([AdPresentationOutcome.Failed], ad.Outcomes);
        // The presenter is free for the next ad.
        ad.Presenter.ShowFullscreen(AdPresentationKind.Rewarded, 10f, second.Add);
        Assert.True(ad.Presenter.Card!.IsRewarded);
    }

    [Fact]
    public void A_card_shows_one_of_our_islands_or_lessons_and_the_next_card_shows_another()
    {
        using var ad = new Shown(AdPresentationKind.Interstitial, 1f);
        var first = ad.Part("HeadlineText").GetComponent<Text>()!.Content;
        Assert.Equal("MEADOW ISLE", first);
        // The island is drawn from the world map's own pictures: its beach, coast and ten areas.
        Assert.Equal(12, ad.Part("Showcase").Transform.Children.Count(c => c.Name.StartsWith("Picture", StringComparison.Ordinal)));
        ad.Game.StepSeconds(1.5);
        ad.Card.Close();
        ad.Game.Step(2);
        ad.Presenter.ShowFullscreen(AdPresentationKind.Interstitial, 1f, _ => { });
        var next = Util.FindChild(ad.Presenter.Card!.SceneObject, "HeadlineText", recursive: true)!.GetComponent<Text>()!.Content;
        Assert.NotEqual(first, next);
    }

    [Fact]
    public void Cards_take_our_islands_and_the_promoted_games_in_turn_and_a_promoted_game_plays_its_clip()
    {
        // A game of the list that names this app in its store link is never promoted; nor one without a web link.
        using var ad = new Shown(AdPresentationKind.Rewarded, 1f, rt => Flagfall.Publisher.CPVideoList.Load(rt)!.list.AddRange(
        [
            new Flagfall.Publisher.VideoAndUrl { name = "Flagfall Again", videoClip = Flagfall.Publisher.PromoClips.Find("promo_orbit"),
                androidUrl = "https://play.example.com/store/apps/details?id=" + rt.Services.App.Identifier },
            new Flagfall.Publisher.VideoAndUrl { name = "File Game", videoClip = Flagfall.Publisher.PromoClips.Find("promo_orbit"),
                androidUrl = "file:///etc/passwd" },
        ]));
        var headlines = new List<string> { ad.Part("HeadlineText").GetComponent<Text>()!.Content };
        ad.Card.SceneObject.Destroy();
        ad.Game.Step(2);

        AdCard? promo = null;
        for (var i = 0; i < 12; i++)
        {
            ad.Presenter.ShowFullscreen(AdPresentationKind.Rewarded, 1f, _ => { });
            ad.Game.Step();
            headlines.Add(ad.Part("HeadlineText").GetComponent<Text>()!.Content);
            if (headlines[^1] == "HARBOR LIGHTS")
            {
                promo = ad.Card;
                var clip = ad.Part("PromoClip").GetComponent<Image>()!;
                var frame = clip.Sprite;
                ad.Game.StepSeconds(0.5);
                Assert.NotSame(frame, clip.Sprite);
                // Its "PLAY FREE" opens the game's store page, and the card plays on.
                var opened = Assert.IsType<RecordingUrlOpener>(ad.Game.Runtime.Services.Urls).Opened;
                var before = opened.Count;
                Click(ad.Game, ad.Part("PromoInstall"));
                Assert.Equal(["https://play.example.com/store/apps/details?id=com.flagfall.harbor"], opened.Skip(before));
                Assert.Same(promo, ad.Presenter.Card);
            }
            ad.Card.SceneObject.Destroy();
            ad.Game.Step(2);
        }
        Assert.NotNull(promo);
        // Ours and theirs alternate, ours first, and a whole turn shows every one of them once.
        Assert.Equal(["MEADOW ISLE", "HARBOR LIGHTS", "AMBER ISLE", "TOWER TUMBLE", "FROST ISLE", "MOON COURIER", "KNOW YOUR COUNTERS",
            "BUILD A BIGGER ARMY", "MEADOW ISLE"], headlines.Take(9));
        Assert.DoesNotContain("FLAGFALL AGAIN", headlines);
        Assert.DoesNotContain("FILE GAME", headlines);
    }
}

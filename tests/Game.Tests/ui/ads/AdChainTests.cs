using Flagfall.Engine;
using Flagfall.Game.Tests.Battle;
using Flagfall.Publisher;
using Flagfall.Publisher.Vendors;
using static Flagfall.Game.Tests.Ui.Ads.AdScreenKit;
using static Flagfall.Game.Tests.Ui.ScreenKit;

namespace Flagfall.Game.Tests.Ui.Ads;

/// <summary>The whole chain headless: the game's buttons, the ads manager, the filling ad service and the cards the
/// game draws, on the virtual clock.</summary>
public class AdChainTests
{
    private const string InterstitialUnit = "f1a9000000000001";
    private const string RewardedUnit = "f1a9000000000002";

    /// <summary>The game booted with the ad service up, its interstitial and rewarded ads loaded, and the cards drawn.</summary>
    private static (GameFixture Game, GameAdPresenter Presenter) Booted(IKeyValueStore store)
    {
        var game = new GameFixture(store, boot: false);
        PalloraSettings.Use(new PalloraSettings
        {
            logLevel = LogLevel.Warning,
            adSettings = new AdSettings
            {
                AOS_IS_AdUnitID = InterstitialUnit,
                AOS_RV_AdUnitID = RewardedUnit,
                showAudioAdAfterInterstitial = false,
                initializeInGameAdAtStartup = false,
                adInitializationDelay = 0.1f,
            },
        });
        AdVendors.Configure(game.Runtime, AdStandInOptions.Fill with { CallbackThread = AdCallbackThread.MainThread });
        var presenter = GameAdPresenter.Install(game.Runtime);
        StageTestContent.Bare(game.Runtime, "Stage1");
        StageTestContent.Bare(game.Runtime, "Stage2");
        game.Runtime.Scenes.Load(nameof(Define.Scene.Game));
        AdVendors.Mediation.InitializeSdk();
        Assert.True(game.Runtime.StepUntil(() => AdVendors.Mediation.IsInitialized, 600));
        AdsManager.Initialize(AdType.Interstitial | AdType.Rewarded);
        Assert.True(game.Runtime.StepUntil(() => AdsManager.CurrentRewarded is not null && AdsManager.IsRewardedReady() && AdsManager.IsInterstitialReady(), 900));
        game.StepSeconds(3);
        return (game, presenter);
    }

    [Fact]
    public void An_upgrade_video_pays_one_level_when_watched_to_the_end_and_none_when_closed_early()
    {
        var (game, presenter) = Booted(Store(gold: 0, tickets: 0, ("Income", 3)));
        using var _ = game;
        var rv = RvRecorder.Build();

        // Closed early: the card goes, nothing is paid, the button is still there.
        Click(game, Node("RV_IncomeBtn"));
        Assert.True(presenter.Card is { IsRewarded: true });
        game.StepSeconds(2);
        Click(game, Util.FindChild(presenter.Card!.SceneObject, "AdCloseButton", recursive: true)!);
        game.StepSeconds(2);
        Assert.Null(presenter.Card);
        Assert.Equal(3, Managers.Data.GetSkillLevel(Define.SkillType.Income));
        Assert.True(Shown("RV_IncomeBtn"));
        Assert.Empty(rv.Types);

        // Watched: one level when the card is closed after its end, and no more afterwards.
        Assert.True(game.Runtime.StepUntil(AdsManager.IsRewardedReady, 600));
        Click(game, Node("RV_IncomeBtn"));
        var card = presenter.Card!;
        game.StepSeconds(AdVendors.Options.RewardedSeconds + 0.5);
        Assert.True(card.IsComplete);
        Assert.Equal(3, Managers.Data.GetSkillLevel(Define.SkillType.Income));
        Click(game, Util.FindChild(card.SceneObject, "AdCloseButton", recursive: true)!);
        game.StepSeconds(1);
        Assert.Equal(4, Managers.Data.GetSkillLevel(Define.SkillType.Income));
        Assert.Equal("Lv. 4", Text("IncomeLevelText"));
        game.StepSeconds(5);
        Assert.Equal(4, Managers.Data.GetSkillLevel(Define.SkillType.Income));
        Assert.Equal(["Upgrade - Income"], rv.Types);
    }

    [Fact]
    public void Leaving_a_stage_shows_an_interstitial_card_once_two_stages_are_cleared_and_not_again_within_the_interval()
    {
        var (game, presenter) = Booted(Store(more: ("Level", 1)));
        using var _ = game;
        game.StepSeconds(30); // the first interval after start passes

        void WinAndLeave()
        {
            Press("StartStageButton");
            game.StepSeconds(1.7);
            // The enemy team's last unit falls: the stage is won.
            Managers.Game.AddEnemyUnitCount(2);
            Managers.Game.SubEnemyUnitCount(2);
            game.Step(5);
            Press("NoThanksButton");
            game.Step(2);
        }

        // The win makes two cleared stages: leaving shows an interstitial over the return to the lobby.
        WinAndLeave();
        Assert.Equal(2, Managers.Data.Level);
        Assert.True(presenter.Card is { IsRewarded: false });
        game.StepSeconds(AdCard.InterstitialCloseAfter + 0.2);
        presenter.Card!.Close();
        game.StepSeconds(3);
        Assert.Null(presenter.Card);
        Assert.True(Shown("Lobby"));

        // The next stage is left well within 30 seconds of that close: no card.
        WinAndLeave();
        Assert.Equal(3, Managers.Data.Level);
        Assert.Null(presenter.Card);
    }
}

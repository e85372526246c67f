/*
 * Follows the boot from title card to lobby, the change between scenes, and the simple sound
 * manager, frame by frame. The boot tests load GameBoot.FirstScene themselves and watch
 * ScreenCover, which tells whether the card still hides the game, next to the card object, which
 * lives a little longer. The scene change test checks when the popups are cleared against the
 * length of the fade. The sound test needs no scene change and works on the music source of the
 * booted game.
 */
using Flagfall.Engine;

namespace Flagfall.Game.Tests.Framework;

public class SceneAndSoundTests
{
    // What a press at the centre of the START button would reach first.
    private static SceneObject? TopmostAtStart(Runtime runtime)
    {
        var start = (RectTransform)runtime.Find("StartStageButton")!.Transform;
        var hits = new List<RaycastResult>();
        // The first hit is the topmost one; the helper returns null when nothing lies under the
        // point.
        UIRegistry.Of(runtime).Raycast(start.GetScreenRect().Center, hits);
        return hits.Count > 0 ? hits[0].SceneObject : null;
    }

    [Fact]
    public void Boot_builds_the_lobby_behind_the_loading_card_which_takes_no_touch_once_it_lifts()
    {
        using var game = new GameFixture(boot: false);
        game.Runtime.Scenes.Load(GameBoot.FirstScene);
        Assert.IsType<LoadingScene>(Managers.Scene.CurrentScene);
        var card = game.Runtime.Find("LoadingCard")!;
        var animator = game.Runtime.Find("SceneTrasition")!.GetComponent<Animator>()!;
        Assert.True(ScreenCover.Of(game.Runtime).IsUp);

        // Without a window there is no art to wait for: the lobby is built on the second frame, under the card.
        Assert.True(game.Runtime.StepUntil(() => Managers.Scene.CurrentScene is GameScene, 3));
        Assert.NotNull(Managers.Game.UI_GameScene);
        Assert.True(card.Exists());
        // The lobby already exists, but the card's sky lies over the button and catches the press.
        Assert.Equal("Sky", TopmostAtStart(game.Runtime)?.Name);

        game.Step();
        // One frame later the cover is down and touches pass, even though the card object may
        // still be there until the check 0.3 s later.
        Assert.False(ScreenCover.Of(game.Runtime).IsUp);
        // The hit can be a child of the button, such as its label, so the name is read from the
        // Button found upwards from it.
        Assert.Equal("StartStageButton", TopmostAtStart(game.Runtime)?.GetComponentInParent<Button>()?.Name);
        game.StepSeconds(0.3);
        Assert.False(card.Exists());
        // The boot never plays the scene transition, and its cover stays off.
        Assert.False(animator.GetCurrentAnimatorStateInfo().IsName("FadeOut"));
        Assert.False(Util.FindChild(animator.SceneObject, "Cover")!.ActiveSelf);
    }

    /// <summary>
    /// Three cases: a registered scene is used as named, an unknown one falls back to Game and logs
    /// an error, and an empty name goes to Game without an error.
    /// </summary>
    [Theory]
    [InlineData("Elsewhere", "Elsewhere", false)]
    [InlineData("Nowhere", "Game", true)]
    [InlineData("", "Game", false)]
    public void The_first_scene_is_the_splash_which_moves_on_to_the_scene_its_settings_name(string named, string reached, bool error)
    {
        using var game = new GameFixture(boot: false);
        game.Runtime.Scenes.Register("Elsewhere", rt => new SceneObject(rt, "@Elsewhere"));
        Flagfall.Publisher.PalloraSettings.Instance!.gameSceneName = named;
        game.Runtime.Scenes.Load(GameBoot.FirstScene);
        Assert.Equal("Splash", game.Runtime.Scenes.ActiveScene?.Name);
        // The splash's logos stand on the title card.
        var card = game.Runtime.Find("LoadingCard")!;
        Assert.NotNull(card.GetComponentInChildren<Flagfall.Publisher.SplashScreen>());

        Assert.True(game.Runtime.StepUntil(() => game.Runtime.Scenes.ActiveScene?.Name != "Splash", 3));
        Assert.Equal(reached, game.Runtime.Scenes.ActiveScene?.Name);
        Assert.Equal(error ? 1 : 0, game.Log.Count("[PALLORA][ERROR] The game scene 'Nowhere' named by the settings does not exist"));
    }

    /// <summary>
    /// A step is 1/60 s, so the art is ready after half a second in the first case, and in the
    /// second it would take five seconds, longer than the card waits.
    /// </summary>
    [Theory]
    [InlineData(30, true)]
    [InlineData(300, false)]
    public void The_loading_card_waits_for_the_art_the_window_still_prepares_but_not_for_ever(int pendingFrames, bool liftsWhenReady)
    {
        using var game = new GameFixture(boot: false);
        game.Runtime.Scenes.Load(GameBoot.FirstScene);
        var cover = ScreenCover.Of(game.Runtime);
        // A window that draws each frame and reports art still waiting behind the card.
        var frames = 0;
        // Stops when the frames are used up, or earlier when the card is gone or has begun to
        // lift. The report follows each step, as a window draws after the update.
        while (frames++ < pendingFrames && game.Runtime.Find("LoadingCard") is { } card && !card.GetComponent<LoadingCardCover>()!.Lifting)
        {
            game.Step();
            cover.ReportPendingArt(5);
        }
        if (liftsWhenReady)
        {
            // After 30 frames the game scene is in place, so only the pending art still holds the
            // card.
            Assert.True(cover.IsUp);
            Assert.IsType<GameScene>(Managers.Scene.CurrentScene);
            game.Step();
            // Zero pending is reported after a step, and the next step acts on it.
            cover.ReportPendingArt(0);
            game.Step();
            Assert.False(cover.IsUp);
        }
        else
        {
            // Three seconds at most, whatever is left.
            Assert.InRange(frames, 175, 185);
            // The loop ended because the card lifted, not because the 300 frames ran out: three
            // seconds at 60 frames are 180.
            Assert.False(cover.IsUp);
        }
    }

    [Fact]
    public void The_hub_clears_only_after_the_fade_out_wait()
    {
        using var game = new GameFixture();
        var oldScreen = Managers.UI.main<UI_GameScene>();
        var popup = Managers.UI.ShowPopupUI<UI_PopupDemo>()!;
        // Loads the scene that is already running, which still has to replace the whole screen.
        Managers.Scene.LoadScene(Define.Scene.Game);
        // The popup is still counted at 0.45 s and gone at 0.55 s, so the hub clears about half a
        // second after the call. Clearing earlier would take popups away in view of the player.
        game.StepSeconds(0.45);
        Assert.Equal(1, Managers.UI.PopupCount);
        game.StepSeconds(0.1);
        Assert.Equal(0, Managers.UI.PopupCount);
        // main can be null or still the old screen during the change, so the wait ends only on a
        // different, existing one.
        Assert.True(game.Runtime.StepUntil(() => Managers.UI.main<UI_GameScene>() is { } s && s != oldScreen, 30));
        Assert.False(oldScreen.Exists());
        Assert.Equal(UIManager.FirstPopupOrder, Managers.UI.Order);
        Assert.False(popup.Exists());
    }

    [Fact]
    public void Sound_plays_only_with_the_setting_on_and_music_replaces_music()
    {
        using var game = new GameFixture();
        var assets = Assets.Of(game.Runtime);
        assets.Register("Theme", AudioClip.Silence("Theme", 10));
        assets.Register("Other", AudioClip.Silence("Other", 10));
        assets.Register("Pop", AudioClip.Silence("Pop", 1));
        var music = Managers.Sound.GetSource(Define.Sound.Bgm)!;

        Managers.Sound.Play("Theme", Define.Sound.Bgm);
        // Sound is off in a fresh game, so this first request is dropped and not kept for later.
        Assert.False(music.IsPlaying);
        Managers.Data.UseSound = true;
        Managers.Sound.Play("Theme", Define.Sound.Bgm, 0.4f);
        Assert.True(music.IsPlaying && music.Loop);
        Assert.Equal(("Theme", 0.4f), (music.Clip!.Name, music.Volume));
        Managers.Sound.Play("Other", Define.Sound.Bgm);
        Assert.Equal("Other", music.Clip!.Name);

        Managers.Data.UseSound = false;
        // With the setting off the request is ignored, but music that is already playing keeps its
        // clip and goes on.
        Managers.Sound.Play("Theme", Define.Sound.Bgm);
        Assert.Equal("Other", music.Clip!.Name);
        Assert.True(music.IsPlaying);

        Managers.Data.UseSound = true;
        Managers.Sound.Play("Missing");
        Managers.Sound.Play("Missing");
        // Each failed request is logged, the repeated one too.
        Assert.Equal(2, game.Log.Count("AudioClip Missing ! Missing"));

        Managers.Sound.Clear();
        Assert.Null(music.Clip);
        Assert.False(music.IsPlaying);
    }
}

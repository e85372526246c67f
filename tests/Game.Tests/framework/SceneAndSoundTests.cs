using Flagfall.Engine;

namespace Flagfall.Game.Tests.Framework;

public class SceneAndSoundTests
{
    [Fact]
    public void Boot_fades_from_the_loading_scene_into_the_lobby()
    {
        using var game = new GameFixture(boot: false);
        game.Runtime.Scenes.Load(GameBoot.FirstScene);
        Assert.IsType<LoadingScene>(Managers.Scene.CurrentScene);
        var animator = game.Runtime.Find("SceneTrasition")!.GetComponent<Animator>()!;

        Assert.True(game.Runtime.StepUntil(() => animator.GetCurrentAnimatorStateInfo().IsName("FadeOut"), 120));
        var loadingCard = game.Runtime.Find("LoadingCard");
        Assert.NotNull(loadingCard);
        game.StepSeconds(0.45);
        Assert.True(loadingCard.Exists());
        Assert.True(game.Runtime.StepUntil(() => Managers.Scene.CurrentScene is GameScene, 60));
        Assert.True(animator.GetCurrentAnimatorStateInfo().IsName("FadeIn"));
        Assert.False(loadingCard.Exists());
        Assert.NotNull(Managers.Game.UI_GameScene);
        game.StepSeconds(0.6);
        Assert.False(Util.FindChild(animator.SceneObject, "Cover")!.ActiveSelf);
    }

    [Fact]
    public void The_hub_clears_only_after_the_fade_out_wait()
    {
        using var game = new GameFixture();
        var oldScreen = Managers.UI.main<UI_GameScene>();
        var popup = Managers.UI.ShowPopupUI<UI_PopupDemo>()!;
        Managers.Scene.LoadScene(Define.Scene.Game);
        game.StepSeconds(0.45);
        Assert.Equal(1, Managers.UI.PopupCount);
        game.StepSeconds(0.1);
        Assert.Equal(0, Managers.UI.PopupCount);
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
        Assert.False(music.IsPlaying);
        Managers.Data.UseSound = true;
        Managers.Sound.Play("Theme", Define.Sound.Bgm, 0.4f);
        Assert.True(music.IsPlaying && music.Loop);
        Assert.Equal(("Theme", 0.4f), (music.Clip!.Name, music.Volume));
        Managers.Sound.Play("Other", Define.Sound.Bgm);
        Assert.Equal("Other", music.Clip!.Name);

        Managers.Data.UseSound = false;
        Managers.Sound.Play("Theme", Define.Sound.Bgm);
        Assert.Equal("Other", music.Clip!.Name);
        Assert.True(music.IsPlaying);

        Managers.Data.UseSound = true;
        Managers.Sound.Play("Missing");
        Managers.Sound.Play("Missing");
        Assert.Equal(2, game.Log.Count("AudioClip Missing ! Missing"));

        Managers.Sound.Clear();
        Assert.Null(music.Clip);
        Assert.False(music.IsPlaying);
    }
}

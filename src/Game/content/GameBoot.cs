using System.Numerics;
using Flagfall.Engine;
using Flagfall.Publisher;

namespace Flagfall.Game;

/// <summary>Registers the game's assets and scenes with a runtime; the host then loads <see cref="FirstScene"/>.</summary>
/// <remarks>"Splash", the first scene, is the splash: the title card with the publisher's and the developer's logos
/// (<see cref="SplashScreen"/>); it builds the game scene behind the card as soon as it can and moves on to it through
/// the splash's own <see cref="SplashScreen.TransferToGameScene"/> (the scene the settings name), the card staying
/// until the lobby can be shown (see <see cref="BootLoader"/>). "Loading" is the same card without the logos, for a
/// load after the start. "Game" carries the game scene's start-up, which creates the hub (if an earlier scene did not
/// already) and shows the lobby.</remarks>
public static class GameBoot
{
    /// <summary>The splash scene's name.</summary>
    public const string SplashScene = "Splash";

    /// <summary>The scene the host loads first: the splash.</summary>
    public const string FirstScene = SplashScene;

    /// <summary>The sprite asset the publisher's splash shows as the developer logo (the settings' "companyLogo").</summary>
    public const string DeveloperLogoName = "DeveloperLogo";

    /// <param name="rehearseStart">True (the app in a window) plays the start of the game once in a hidden runtime
    /// while the loading card shows, so that the first lobby, stage and end panel run compiled code and their pictures
    /// are prepared ahead (see <see cref="StartupRehearsal"/>).</param>
    /// <param name="runtime">The runtime to register with; it becomes the current one.</param>
    public static void Register(Runtime runtime, bool rehearseStart = false)
    {
        runtime.MakeCurrent();
        Managers.GameParts.Set(runtime, new GameHub());
        BootLoader.Rehearse.Value = rehearseStart;
        var assets = Assets.Of(runtime);
        Register(assets, TransitionAssets.Create());
        assets.Register(SceneManagerEx.TransitionControllerName, TransitionAssets.Controller());
        assets.Register(Extension.ButtonAnimationName, ButtonAnimationAssets.Create());
        Register(assets, new Prefab("EventSystem", root => root.AddComponent<EventSystem>()));
        Register(assets, GameScreenAssets.Create());
        Register(assets, StageEndAssets.GoldEffect());
        Register(assets, StageEndAssets.TicketEffect());
        TutorialAssets.Register(assets);
        Register(assets, PopupAssets.Settings());
        Register(assets, PopupAssets.NewIsland());
        Register(assets, PopupAssets.Internet());
        Register(assets, PopupAssets.Demo());
        Register(assets, PopupAssets.Pause());
        Register(assets, PopupAssets.Quit());
        SoundDirector.ClipMaker.Set(runtime, SoundBank.Ensure);
        Register(assets, LoadingCard());
        Register(assets, SplashScreen.CreatePrefab());
        Register(assets, CPButton.CreatePrefab());
        assets.Register(DeveloperLogoName, Art.DeveloperLogo);
        BattleAssets.Register(assets);
        CampAssets.Register(assets);
        UnitAssets.Register(assets);
        Register(assets, ArrowAssets.Create());
        Register(assets, PointerAssets.Create());
        Register(assets, ForecastLabelAssets.Create());
        Register(assets, MatchupMarkAssets.Create());

        runtime.Scenes.Register(SplashScene, rt =>
        {
            var card = BootScene(rt);
            // The publisher's logos stand on the card, so they show, fade and go with it.
            Managers.Resource.Instantiate(SplashScreen.PrefabName, card?.Transform);
        });
        runtime.Scenes.Register(nameof(Define.Scene.Loading), rt => BootScene(rt));
        runtime.Scenes.Register(nameof(Define.Scene.Game), rt =>
        {
            MainCamera(rt);
            new SceneObject(rt, "@Scene").AddComponent<GameScene>();
            BattleAssets.BuildScene();
        });
    }

    private static void Register(Assets assets, Prefab prefab) => assets.Register(prefab.Name, prefab);

    // A scene that shows the title card and builds the game scene behind it; the card it made.
    private static SceneObject? BootScene(Runtime runtime)
    {
        MainCamera(runtime);
        var scene = new SceneObject(runtime, "@Scene");
        scene.AddComponent<LoadingScene>();
        scene.AddComponent<BootLoader>();
        return Managers.Resource.Instantiate("LoadingCard");
    }

    private static void MainCamera(Runtime runtime)
    {
        var go = new SceneObject(runtime, "Main Camera") { Tag = Camera.MainCameraTag };
        var camera = go.AddComponent<Camera>();
        camera.OrthographicSize = 8f;
        camera.BackgroundColor = Color.FromHex("#8FD3F0");
    }

    /// <summary>The loading scene's title card.</summary>
    private static Prefab LoadingCard() => UIObject.CreatePrefab("LoadingCard", root =>
    {
        UiKit.ScreenCanvas(root, LoadingCardCover.SortingOrder);
        var sky = UiKit.Fill("Sky", root.Transform);
        // It takes the touches meant for the screen it hides, until it lifts.
        UiKit.Image(sky, null, Art.Navy, raycast: true);
        UiKit.Image(UiKit.Fill("Vignette", sky.Transform), Art.Vignette, Color.White);
        UiKit.Image(UiKit.Node("Emblem", root.Transform, new Vector2(0.5f, 0.5f), new Vector2(0, 180), new Vector2(300)), Art.Flag, Art.Red);
        UiKit.Label("Title", root.Transform, new Vector2(0.5f, 0.5f), new Vector2(0, -60), new Vector2(900, 200), "FLAGFALL", 150, Color.White);
        UiKit.Label("Loading", root.Transform, new Vector2(0.5f, 0f), new Vector2(0, 240), new Vector2(800, 80), "Loading…", 48, new Color(1, 1, 1, 0.7f), bold: false);
        root.AddComponent<LoadingCardCover>();
    });
}

/*
 * Checks what the static Managers hub builds on first use and what the game does with it: the
 * launch report, the lobby texts, the pause behind the lost-connection notice and the team
 * colours. Tests of start-up pass boot: false, so that their own first access or scene load does
 * the work; the others let the fixture boot to the lobby. Saved values go into a
 * MemoryKeyValueStore before the fixture is made from it. Text is the shared helper for reading a
 * label of a screen.
 */
using Flagfall.Engine;
using Flagfall.Publisher;

namespace Flagfall.Game.Tests.Framework;

public class HubTests
{
    /// <summary>
    /// Turns each tracking call into one line of text, so a test can compare the whole sequence at
    /// once. IsInitialized is true from the start, so the recorder counts as ready without
    /// Initialize.
    /// </summary>
    private sealed class Recorder : IEventTracker
    {
        public readonly List<string> Calls = new();
        public bool IsInitialized => true;
        public void Initialize() { }
        public void TryStage(int stageNum, string stageName = "Stage") => Calls.Add($"try {stageName} {stageNum}");
        public void ClearStage(int stageNum, string stageName = "Stage") => Calls.Add($"clear {stageName} {stageNum}");
        public void LogCustomEvent(string eventName, Dictionary<string, string>? parameters = null) => Calls.Add("custom " + eventName);
        public void LogEvent(string eventName, Dictionary<string, object>? parameters = null) => Calls.Add("event " + eventName);
    }

    [Fact]
    public void The_first_accessor_builds_the_whole_hub_in_order()
    {
        using var game = new GameFixture(boot: false);
        // With boot: false nothing has touched the hub yet; this read is the first accessor and
        // builds everything checked below.
        var data = Managers.Data;
        var hub = game.Runtime.Find("@Managers")!;
        Assert.Same(game.Runtime.Scenes.KeptScene, hub.Scene);
        var order = hub.Components.Select(c => c.GetType().Name).ToArray();
        // The arrays are compared position by position, so adding, dropping or reordering a hub
        // component fails here and in the next test.
        Assert.Equal(["Managers", "CampController", "UnitController", "EnemyController", "CPIController", "OfflineRewardManager"], order);
        Assert.Equal("SceneTrasition", hub.Transform.GetChild(0).Name);
        Assert.NotNull(game.Runtime.Find("@Pool_Root"));
        Assert.Equal(["Bgm", "Effect"], game.Runtime.Find("@Sound")!.Transform.Children.Select(c => c.Name));
        Assert.Equal((60, 0, false), (game.Runtime.App.TargetFrameRate, game.Runtime.App.VSyncCount, game.Runtime.App.MultiTouchEnabled));
        Assert.Equal(100, data.GetSkillUpPrice(Define.SkillType.Income));
        Assert.Same(Managers.Offline, hub.GetComponent<OfflineRewardManager>());
    }

    [Fact]
    public void A_runtime_that_never_registered_the_game_still_gets_the_player_data_and_the_controllers()
    {
        // A bare Runtime takes the place of GameFixture, so none of the fixture's set-up can help;
        // MakeCurrent has to come before the first Managers access.
        var runtime = new Runtime(new RuntimeOptions { Store = new MemoryKeyValueStore(), Services = PlatformServices.Headless(1) });
        runtime.MakeCurrent();
        Assert.Equal(100, Managers.Data.GetSkillUpPrice(Define.SkillType.Income));
        Assert.NotNull(Managers.Game);
        var order = runtime.Find("@Managers")!.Components.Select(c => c.GetType().Name).ToArray();
        Assert.Equal(["Managers", "CampController", "UnitController", "EnemyController", "CPIController", "OfflineRewardManager"], order);
    }

    [Fact]
    public void The_first_launch_is_reported_once_per_installation()
    {
        // The store plays the part of the installation: both fixtures share it, while each has its
        // own runtime and recorder.
        var store = new MemoryKeyValueStore();
        var recorder = new Recorder();
        // The block disposes the first game before the second one is created.
        using (var first = new GameFixture(store, boot: false))
        {
            // The recorder goes in between creating the fixture and loading the scene, because the
            // report is made during Load: no frame is stepped before the check.
            EventTracker.Build([recorder]);
            first.Runtime.Scenes.Load("Game");
            Assert.Equal(["clear Stage 0"], recorder.Calls);
            Assert.Equal(1, store.GetInt("FirstPlay"));
        }
        var again = new Recorder();
        using var second = new GameFixture(store, boot: false);
        EventTracker.Build([again]);
        second.Runtime.Scenes.Load("Game");
        Assert.Empty(again.Calls);
    }

    [Fact]
    public void The_game_scene_shows_the_lobby_with_the_saved_gold_and_tickets()
    {
        // The values are written before the fixture exists, so the boot already finds them.
        var store = new MemoryKeyValueStore();
        store.SetInt("Gold", 1234);
        store.SetInt("Ticket", 2);
        store.SetInt("Level", 3);
        using var game = new GameFixture(store);
        var screen = Managers.Game.UI_GameScene!;
        Assert.NotNull(screen);
        Assert.Same(screen, Managers.UI.main<UI_GameScene>());
        Assert.Same(screen, Managers.Scene.CurrentScene!.SceneObject.Runtime.FindObjectOfType<UI_GameScene>());
        Assert.IsType<GameScene>(Managers.Scene.CurrentScene);
        Assert.Equal(3, Managers.Game.Level);
        Assert.Equal("1234", Text(screen, "GoldText"));
        Assert.Equal("2", Text(screen, "TicketText"));
        // Still 0 with a saved Level of 3: the income upgrade has its own level, and its price
        // starts at 100.
        Assert.Equal("Lv. 0", Text(screen, "IncomeLevelText"));
        Assert.Equal("100", Text(screen, "UnitCountPriceText"));
        Assert.True(Util.FindChild(screen.SceneObject, "Lobby", true)!.ActiveSelf);
        Assert.NotNull(game.Runtime.FindObjectOfType<EventSystem>());
        Assert.DoesNotContain(game.Log.Messages, m => m.StartsWith("Failed to"));
    }

    [Fact]
    public void Losing_the_network_pauses_behind_the_notice_and_the_exact_time_scale_comes_back()
    {
        using var game = new GameFixture();
        // A value other than 1 tells restoring the earlier time scale apart from simply setting it
        // back to 1.
        game.Runtime.Time.TimeScale = 0.5f;
        game.Network.Current = NetworkReachability.NotReachable;
        game.Step();
        var first = Assert.IsType<UI_PopupInternet>(Managers.UI.TopPopup);
        Assert.Equal(0f, game.Runtime.Time.TimeScale);
        // Five more frames offline must not open a second notice.
        game.Step(5);
        Assert.Equal(1, Managers.UI.PopupCount);

        game.Network.Current = NetworkReachability.ViaCarrierDataNetwork;
        game.Step(2);
        Assert.Equal(0, Managers.UI.PopupCount);
        Assert.False(first.Exists());
        Assert.Equal(0.5f, game.Runtime.Time.TimeScale);

        // A popup above the notice keeps it open; time comes back anyway.
        game.Network.Current = NetworkReachability.NotReachable;
        game.Step();
        Managers.UI.ShowPopupUI<UI_PopupDemo>();
        game.Network.Current = NetworkReachability.ViaLocalAreaNetwork;
        game.Step();
        // The notice tries to close under the demo popup and is refused, so both popups stay; the
        // time scale returns to 0.5 without waiting for the close.
        Assert.Contains("Close Popup Failed!", game.Log.Messages);
        Assert.Equal(2, Managers.UI.PopupCount);
        Assert.Equal(0.5f, game.Runtime.Time.TimeScale);
    }

    [Fact]
    public void Team_colours_are_the_table_of_the_game()
    {
        // Channels are bytes divided by 255, so 173 becomes about 0.678. Two entries are compared
        // and the length is pinned at five.
        Assert.Equal(new Color(1 / 255f, 173 / 255f, 227 / 255f, 1f), Define.TeamColors[1]);
        Assert.Equal(Color.FromBytes(194, 53, 241), Define.TeamColors[3]);
        Assert.Equal(5, Define.TeamColors.Length);
    }

    /// <summary>
    /// Searches the whole tree below the screen and returns null when no such Text exists, so a
    /// missing label fails the comparison instead of throwing.
    /// </summary>
    internal static string? Text(UI_Base screen, string name) => Util.FindChild<Text>(screen.SceneObject, name, true)?.Content;
}

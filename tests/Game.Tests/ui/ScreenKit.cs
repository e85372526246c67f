using Flagfall.Engine;
using Flagfall.Publisher;
using Flagfall.Publisher.Vendors;

namespace Flagfall.Game.Tests.Ui;

/// <summary>The runtime's rewarded ad type over a hand-driven ad service: it pays when shown (the report arrives the
/// next frame), or holds the reward until <see cref="Pay"/>.</summary>
internal sealed class FakeRewarded
{
    private readonly ManualAdMediation _mediation;

    private FakeRewarded(ManualAdMediation mediation) { _mediation = mediation; }

    public bool PayOnShow { get; private init; } = true;

    public int Shows => _mediation.Count("show REWARDED");

    /// <summary>The ad service reports the reward of the last show earned (later than the show); the report reaches
    /// the game on the main thread in the frame this steps.</summary>
    public void Pay()
    {
        _mediation.ReportReward();
        Runtime.Current.Step();
    }

    /// <summary>Makes a rewarded ad over a hand-driven ad service the runtime's rewarded ad type.</summary>
    public static FakeRewarded Attach(bool payOnShow = true)
    {
        var mediation = new ManualAdMediation(Runtime.Current) { RewardOnShow = payOnShow };
        var ad = new FakeRewarded(mediation) { PayOnShow = payOnShow };
        AdsManager.Attach(new Rewarded(mediation));
        return ad;
    }
}

/// <summary>Records the "RV_Type" of every "RV" event.</summary>
internal sealed class RvRecorder : IEventTracker
{
    public readonly List<string> Types = new();

    /// <summary>Runs at each "RV" event, to see what had happened by then.</summary>
    public Action? OnRv;

    public bool IsInitialized => true;
    public void Initialize() { }
    public void TryStage(int stageNum, string stageName = "Stage") { }
    public void ClearStage(int stageNum, string stageName = "Stage") { }

    public void LogCustomEvent(string eventName, Dictionary<string, string>? parameters = null)
    {
        if (eventName != "RV") return;
        Assert.NotNull(parameters);
        Assert.Single(parameters!);
        Types.Add(parameters!["RV_Type"]);
        OnRv?.Invoke();
    }

    public void LogEvent(string eventName, Dictionary<string, object>? parameters = null) { }

    public static RvRecorder Build()
    {
        var recorder = new RvRecorder();
        EventTracker.Build([recorder]);
        return recorder;
    }
}

internal static class ScreenKit
{
    public static UI_GameScene Screen => Managers.Game.UI_GameScene!;

    public static SceneObject Node(string name) => Util.FindChild(Screen.SceneObject, name, recursive: true)
        ?? throw new InvalidOperationException("no widget " + name);

    public static string Text(string name) => Node(name).GetComponent<Text>()!.Content;

    public static Button Button(string name) => Node(name).GetComponent<Button>()!;

    public static bool Shown(string name) => Node(name).ActiveInHierarchy;

    /// <summary>Presses a button the way a click does, refusing one the player could not press.</summary>
    public static void Press(string name)
    {
        var button = Button(name);
        Assert.True(button.SceneObject.ActiveInHierarchy && button.Interactable, name + " cannot be pressed");
        button.Press();
    }

    public static int Count(Runtime runtime, string name)
    {
        var n = 0;
        foreach (var o in Screen.Transform.Children)
            if (o.Name == name && o.SceneObject.ActiveSelf) n++;
        return n;
    }

    public static MemoryKeyValueStore Store(int gold = 0, int tickets = 0, params (string Key, int Value)[] more)
    {
        var store = new MemoryKeyValueStore();
        store.SetInt("Gold", gold);
        store.SetInt("Ticket", tickets);
        foreach (var (key, value) in more) store.SetInt(key, value);
        return store;
    }
}

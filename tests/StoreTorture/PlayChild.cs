using Flagfall.Engine;
using Flagfall.Game;
using Flagfall.Publisher;

namespace Flagfall.StoreTorture;

/// <summary>The real game, headless, on a store in a data folder, playing for ever: stages won and lost, upgrades
/// bought with gold, tickets and videos, the roulette bonus, the new-island gift and the offline payout.</summary>
/// <remarks>
/// <para>Every step of play is an operation, announced on standard output as "begin K NAME" and, once everything it
/// stored has been flushed, "done K NAME WRITES" with the number of writes it made; the store's file system adds a
/// "write N DIGEST" line before each write reaches the disk (<see cref="PausingFileSystem"/>). The parent kills the
/// process at any moment and compares the file it finds with these lines.</para>
/// <para>A video's reward is paid as its callback pays it (the data layer's grant, the roulette's and the offline
/// popup's payouts), without an ad on screen.</para>
/// </remarks>
internal static class PlayChild
{
    public static int Run(string dataDir, int seed, int pauseAtWrite, string? pauseAtStep)
    {
        var files = new PausingFileSystem(pauseAtWrite, pauseAtStep);
        var log = new ConsoleLog(Console.Error, Console.Error);
        using var store = KeyValueStore.Open(dataDir, log, TimeProvider.System, files);
        // The last start 45 minutes before the headless clock's time: every start offers the offline payout.
        store.SetString(OfflineRewardManager.LastTimeKey, "20260101111500");
        var headless = PlatformServices.Headless(seed);
        var services = new PlatformServices
        {
            Log = log, Clock = headless.Clock, Random = headless.Random, Reachability = headless.Reachability,
            Haptics = headless.Haptics, Urls = headless.Urls, Preferences = headless.Preferences, App = headless.App,
        };
        using var runtime = new Runtime(new RuntimeOptions { Services = services, Store = store });
        var random = new Random(seed);
        var op = 0;

        void Op(string name, Action action)
        {
            op++;
            Console.Out.WriteLine($"begin {op} {name}");
            var before = files.Writes;
            action();
            Console.Out.WriteLine($"done {op} {name} {files.Writes - before}");
        }

        Op("boot", () =>
        {
            PalloraSettings.Use(new PalloraSettings());
            GameBoot.Register(runtime);
            runtime.Scenes.Load(nameof(Define.Scene.Game));
            runtime.StepFrames(3);
        });
        var screen = Managers.Game.UI_GameScene!;
        if (screen.IsOfflinePopupShown)
        {
            switch (random.Next(3))
            {
                case 0: Op("offline", () => Managers.Offline.OnNormalOfflineReward()); break;
                case 1: Op("offline-video", () => Managers.Offline.OnRVOfflineReward()); break;
                default:
                    Op("ticket", () => Managers.Data.AddTicket(1));
                    Op("offline-ticket", screen.OnClickOfflineRewardRV);
                    break;
            }
            runtime.StepFrames(30);
        }

        while (true)
        {
            var type = (Define.SkillType)random.Next(3);
            switch (random.Next(10))
            {
                case 0 or 1 or 2:
                    Approach(runtime, Op);
                    Op("win", Managers.Game.StageVictory);
                    runtime.StepFrames(10);
                    var bonus = random.Next(3);
                    if (bonus == 0 && Managers.Data.Ticket > 0) Op("roulette-ticket", screen.OnClickVictoryRV);
                    else if (bonus == 1) Op("roulette-video", screen.GetVictoryRV);
                    Leave(runtime, Op);
                    break;
                case 3:
                    Approach(runtime, Op);
                    Op("defeat", Managers.Game.StageOver);
                    Leave(runtime, Op);
                    break;
                case 4 or 5:
                    if (Managers.Data.Gold >= Managers.Data.GetSkillUpPrice(type)) Op("buy-gold", () => Managers.Game.SkillLevelUp(type));
                    break;
                case 6:
                    if (Managers.Data.Ticket == 0) Op("ticket", () => Managers.Data.AddTicket(1));
                    Op("buy-ticket", () => screen.OnClickSkillLevelUpButton_Ticket(type));
                    break;
                case 7:
                    Op("buy-video", () => Managers.Data.SaveSkillLevel_RV(type, Managers.Data.GetSkillLevel(type) + 1));
                    break;
                case 8:
                    var popup = Managers.UI.ShowPopupUI<UI_NewIslandPopup>();
                    runtime.StepSeconds(0.35);
                    if (popup is not null) Op("new-island", popup.GetReward);
                    runtime.StepSeconds(0.4);
                    break;
                default:
                    runtime.StepFrames(5);
                    break;
            }
        }
    }

    private static void Approach(Runtime runtime, Action<string, Action> op) => op("approach", () =>
    {
        Managers.Game.StageStart();
        for (var frame = 0; frame < 600 && !Managers.Game.IsStageStart; frame++) runtime.Step();
    });

    private static void Leave(Runtime runtime, Action<string, Action> op) => op("leave", () =>
    {
        Managers.Game.GoToMain();
        for (var frame = 0; frame < 600 && (Managers.Game.IsReturning || Managers.Game.currentStageObj.Exists()); frame++) runtime.Step();
        runtime.StepFrames(2);
    });
}

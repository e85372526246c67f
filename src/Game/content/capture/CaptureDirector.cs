using Flagfall.Engine;

namespace Flagfall.Game;

/// <summary>Puts the game into a state worth recording or looking at: a screen of the lobby, a popup, the end panel,
/// or the promotional battle with its caption and free arrow.</summary>
/// <remarks>
/// <para>Installed before the first scene loads; when the game scene has loaded it adds a <see cref="CaptureRun"/>
/// that applies the mode. The states are reached through the game's own operations, so what is recorded is what a
/// player sees, and rewards staged this way are really paid: record on a scratch data folder.</para>
/// <para>Modes: <c>lobby</c>, <c>offline</c> (the offline popup for 1.5 hours away), <c>stage</c> (the current level
/// under way), <c>exit</c> (the exit popup over a stage), <c>win</c> and <c>lose</c> (the end panels), <c>promo</c>
/// (teams 1 and 2 attacking by turns, the level caption, and an arrow to the held pointer), <c>pause</c> (the pause
/// menu over a stage), <c>settings</c> (the settings popup over the lobby), <c>banner</c> (the lobby with the banner
/// strip and the audio-ad logo), <c>interstitial</c> and <c>rewarded</c> (an ad card over the lobby; these show what
/// the window draws for the ad services, and a rewarded card staged this way pays nothing), <c>forecast</c> (a stage a few
/// seconds in, the enemy held back, with a drag from the player's first camp held over an enemy camp: the arrow's
/// forecast and the matchup badges).</para>
/// </remarks>
public static class CaptureDirector
{
    public static readonly IReadOnlyList<string> Modes = ["lobby", "offline", "stage", "exit", "win", "lose", "promo", "pause", "settings", "banner", "interstitial", "rewarded", "forecast"];

    /// <summary>True for a mode that moves the pointer itself (the window must not feed it the mouse).</summary>
    public static bool DrivesPointer(string? mode) => mode == "forecast";

    /// <summary>A message naming the known modes when <paramref name="mode"/> is not one of them; none otherwise.</summary>
    public static string? Validate(string mode) =>
        Modes.Contains(mode) ? null : "--capture must be one of: " + string.Join(", ", Modes) + ".";

    /// <summary>Arranges for <paramref name="mode"/> to be applied once the game scene has loaded.</summary>
    public static void Install(Runtime runtime, string mode)
    {
        if (Validate(mode) is { } problem) throw new ArgumentException(problem, nameof(mode));
        if (mode == "offline")
        {
            // The real check at start-up then finds an hour and a half away.
            var away = runtime.Services.Clock.Now - TimeSpan.FromSeconds(OfflineRewardManager.SecondsPerRatio);
            runtime.Store.SetString(OfflineRewardManager.LastTimeKey, OfflineRewardManager.FormatTime(away));
        }
        void OnLoaded(Scene scene)
        {
            if (scene.Name != nameof(Define.Scene.Game)) return;
            runtime.Scenes.SceneLoaded -= OnLoaded;
            new SceneObject(runtime, "@Capture").AddComponent<CaptureRun>().Mode = mode;
        }
        runtime.Scenes.SceneLoaded += OnLoaded;
    }
}

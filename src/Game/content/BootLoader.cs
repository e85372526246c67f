using System.Collections;
using Flagfall.Engine;
using Flagfall.Publisher;

namespace Flagfall.Game;

/// <summary>The work of the first scenes (the splash, a loading scene): keeps the title card over the screen across the
/// load, builds the game scene behind it as soon as the code it runs is ready (through the splash's move to the game
/// scene when the card carries the splash), and lets the card lift itself once the lobby can be shown.</summary>
/// <remarks>In a window the app asks for the start-up rehearsal (<see cref="GameBoot.Register(Runtime, bool)"/>):
/// the loading scene then waits, at most <see cref="MaxRehearsalWaitSeconds"/> of real time, for the hidden lobby to
/// stand, so the real one is built from compiled code. Without it the game scene is built on the next frame.</remarks>
internal sealed class BootLoader : Behaviour
{
    public const float MaxRehearsalWaitSeconds = 1.5f;

    /// <summary>Whether the runtime's boot rehearses the start of the game; set by <see cref="GameBoot"/>.</summary>
    internal static readonly RuntimeSlot<bool> Rehearse = new();

    protected override void Start() => StartRoutine(Run());

    private IEnumerator Run()
    {
        StartupRehearsal? rehearsal = null;
        if (Rehearse.Value)
        {
            var data = Managers.Data;
            rehearsal = StartupRehearsal.Begin(data.Level, data.TryLevel);
        }
        var card = Runtime.Find("LoadingCard");
        if (card.Exists())
        {
            card!.KeepAcrossLoads();
            card.GetComponent<LoadingCardCover>()?.Follow(rehearsal);
        }
        var waited = 0f;
        while (rehearsal is { LobbyBuilt: false } && waited < MaxRehearsalWaitSeconds)
        {
            yield return null;
            waited += Runtime.Time.UnscaledDeltaTime;
        }
        yield return null;
        // The splash moves on by itself to the scene its settings name; without a splash or a name, or when that
        // scene is missing (said in the log), the game scene comes all the same.
        var splash = card.Exists() ? card!.GetComponentInChildren<SplashScreen>() : null;
        var named = !string.IsNullOrEmpty(PalloraSettings.Instance?.gameSceneName);
        if (splash is null || !named || !splash.TryTransferToGameScene()) Runtime.Scenes.Load(nameof(Define.Scene.Game));
    }
}

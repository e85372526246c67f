using System.Collections;
using Flagfall.Engine;

namespace Flagfall.Game;

/// <summary>The loading scene's work: keeps the loading card over the screen across the load, builds the game scene
/// behind it as soon as the code it runs is ready, and lets the card lift itself once the lobby can be shown.</summary>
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
        Runtime.Scenes.Load(nameof(Define.Scene.Game));
    }
}

using Flagfall.Engine;

namespace Flagfall.Game;

/// <summary>Starts a recorded stage that was started after the frame's input step, at the same point of its frame:
/// in the update, after the player's input step and before the frame's routines and tweens.</summary>
public sealed class ReplayStarter : Behaviour
{
    /// <summary>The replay whose stage this starts.</summary>
    public ReplayDriver? Driver { get; set; }

    protected override void Update() => Driver?.AfterInput();
}

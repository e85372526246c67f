namespace Flagfall.Game;

/// <summary>One order of the player: in which frame of the stage it was given, the share each camp sent, the camps
/// that sent (as indexes into the stage's camps, in the order they were selected) and the target camp's index.</summary>
public sealed record ReplayOrder(int Frame, int Percent, IReadOnlyList<int> Sources, int Target);

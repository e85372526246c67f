namespace Flagfall.Game;

/// <summary>The unit class carried by the "BowMan" asset; its rules are all in <see cref="Unit"/>.</summary>
public sealed class BowMan : Unit
{
}

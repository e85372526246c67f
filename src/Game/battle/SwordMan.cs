namespace Flagfall.Game;

/// <summary>The unit class carried by the "SwordMan" asset; its rules are all in <see cref="Unit"/>.</summary>
public sealed class SwordMan : Unit
{
}

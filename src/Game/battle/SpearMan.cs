namespace Flagfall.Game;

/// <summary>The unit class carried by the "SpearMan" asset; its rules are all in <see cref="Unit"/>.</summary>
public sealed class SpearMan : Unit
{
}

namespace Flagfall.Game;

/// <summary>One goal of the world's difficulty curve and whether the report meets it.</summary>
/// <param name="Goal">What is asked, in a designer's words.</param>
/// <param name="Met">True when the stages played meet it.</param>
/// <param name="Detail">The figures behind the verdict, or what breaks it.</param>
public sealed record DifficultyTarget(string Goal, bool Met, string Detail);

namespace Flagfall.Game;

/// <summary>A camp as a stage left it: the team holding it and its count.</summary>
public readonly record struct ReplayCamp(int Team, int Count);

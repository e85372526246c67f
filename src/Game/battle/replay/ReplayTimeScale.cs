namespace Flagfall.Game;

/// <summary>The time scale the stage ran at from <paramref name="Frame"/> on (0 while paused), until the next change.</summary>
public readonly record struct ReplayTimeScale(int Frame, float Scale);

namespace Flagfall.Game;

/// <summary>The look of an island's land.</summary>
public enum IslandPalette { Meadow = 0, Autumn = 1, Frost = 2 }

namespace Flagfall.Game;

/// <summary>What each difficulty does and how it is named: the factor on every wait of the enemy teams, the label
/// the settings and the stage screen show, and the key the choice is kept under.</summary>
public static class GameDifficulties
{
    /// <summary>The store key of the chosen difficulty.</summary>
    public const string StoreKey = "Difficulty";

    /// <summary>The difficulties in the order the settings offer them.</summary>
    public static readonly GameDifficulty[] All = [GameDifficulty.Relaxed, GameDifficulty.Normal, GameDifficulty.Hard];

    /// <summary>The factor on the enemy's opening wait and on every wait after a turn: longer waits give the player
    /// more time between attacks; Normal is exactly 1.</summary>
    public static float WaitFactor(GameDifficulty difficulty) => difficulty switch
    {
        GameDifficulty.Relaxed => 1.6f,
        GameDifficulty.Hard => 0.6f,
        _ => 1f,
    };

    /// <summary>The name shown for <paramref name="difficulty"/>: "Relaxed", "Normal" or "Hard".</summary>
    public static string Label(GameDifficulty difficulty) => difficulty switch
    {
        GameDifficulty.Relaxed => "Relaxed",
        GameDifficulty.Hard => "Hard",
        _ => "Normal",
    };

    /// <summary>The difficulty stored as <paramref name="value"/>, or none for a value that names none.</summary>
    public static GameDifficulty? OfStored(int value) =>
        value is >= (int)GameDifficulty.Relaxed and <= (int)GameDifficulty.Hard ? (GameDifficulty)value : null;
}

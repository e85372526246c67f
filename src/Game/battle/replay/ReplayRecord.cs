namespace Flagfall.Game;

/// <summary>Everything a stage needs to play again exactly as it was played: the stage and what it was built from
/// (level, the upgrades that size and grow the player's camps, the difficulty), its seed, the player's orders and the
/// time scale by frame, and how it ended.</summary>
public sealed record ReplayRecord
{
    /// <summary>The stage asset played, "Stage7" or a second-pass "Stage3_1".</summary>
    public required string StageName { get; init; }

    /// <summary>The level the stage was played at.</summary>
    public required int Level { get; init; }

    /// <summary>The unit-count upgrade's level (the player's camps' size).</summary>
    public int UnitCountLevel { get; init; }

    /// <summary>The spawn-speed upgrade's level (the player's camps' growth).</summary>
    public int SpawnSpeedLevel { get; init; }

    public GameDifficulty Difficulty { get; init; } = GameDifficulty.Normal;

    /// <summary>Where in its frame the stage was started.</summary>
    public ReplayStartPhase StartPhase { get; init; }

    /// <summary>True when the stage began without its approach (a stage started over).</summary>
    public bool SkippedApproach { get; init; }

    /// <summary>The seed of the stage's random numbers.</summary>
    public required int Seed { get; init; }

    /// <summary>How many camps the stage holds; orders name camps by their index among them.</summary>
    public required int CampCount { get; init; }

    public IReadOnlyList<ReplayOrder> Orders { get; init; } = [];

    /// <summary>The time scale by frame: the first entry is frame 0's, each later one a change.</summary>
    public IReadOnlyList<ReplayTimeScale> TimeScales { get; init; } = [];

    public required ReplayEnd End { get; init; }

    /// <summary>True for a second-pass variant ("_1") of one of the first stages.</summary>
    public bool Variant => StageName.EndsWith("_1", StringComparison.Ordinal);
}

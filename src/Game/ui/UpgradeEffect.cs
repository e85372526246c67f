using System.Globalization;

namespace Flagfall.Game;

/// <summary>The line an upgrade card shows: what the upgrade gives at its level, and (after "»") at the next.</summary>
/// <remarks>The figures follow the battle's own rules: a player's camp starts with 10 units plus the unit upgrade's
/// level; it grows a unit every 1 − 0.01 × the speed level seconds, 0.5 s at level 50 and on; a stage pays 1 % more gold
/// per income level.</remarks>
public static class UpgradeEffect
{
    public static string Describe(Define.SkillType type, int level)
    {
        var inv = CultureInfo.InvariantCulture;
        var next = level == int.MaxValue ? level : level + 1;
        return type switch
        {
            Define.SkillType.UnitCount => string.Create(inv, $"{Start(level)} » {Start(next)}"),
            Define.SkillType.SpawnSpeed => level >= 50
                ? "0.50s (fastest)"
                : string.Create(inv, $"{Interval(level):0.00}s » {Interval(next):0.00}s"),
            _ => string.Create(inv, $"+{level}% » +{next}%"),
        };
    }

    private static long Start(int level) => 10L + level;

    private static float Interval(int level) => level >= 50 ? 0.5f : 1f - level * 0.01f;
}

using System.Globalization;
using System.Numerics;

namespace Flagfall.Game;

/// <summary>One plain piece of advice after a defeat, drawn from what the stage's record says went wrong.</summary>
/// <remarks>Each kind weighs what it cost the player, roughly in units, and the heaviest one that clears its own bar
/// is told: fights lost to the type that beats the player's (each lost unit), attacks on a camp that held (half a unit
/// for each unit spent there, as each one took one of the camp's with it), camps that fell right after sending (twelve
/// units each), time the player's camps sat full (a unit for each camp-second, about what they would have grown) and
/// camps the enemies held beyond the player's when the battle turned (five units each).</remarks>
public sealed record BattleHint(BattleHintKind Kind, string Text)
{
    /// <summary>Fewest units lost to one matchup at one camp for the matchup hint.</summary>
    public const int MatchupLosses = 5;

    /// <summary>Fewest units spent on a camp that held for the falling-short hint.</summary>
    public const int FellShortUnits = 10;

    /// <summary>Fewest camp-seconds at capacity for the sitting-full hint.</summary>
    public const double SatFullSeconds = 20;

    private const int Player = 1;

    /// <summary>The hint for the record of a stage; the general one when nothing stands out.</summary>
    public static BattleHint From(BattleStats stats)
    {
        var best = new BattleHint(BattleHintKind.General, "Attack where your type wins: spears beat swords, bows beat spears, swords beat bows.");
        var bestScore = 0.0;
        void Offer(double score, Func<BattleHint> hint)
        {
            if (score <= bestScore) return;
            bestScore = score;
            best = hint();
        }

        // Fights lost to the type that beats the player's, at the camp they cost the most.
        var (mSlot, mOwn, mEnemy, mLosses) = (-1, Define.UnitType.Sword, Define.UnitType.Sword, 0);
        for (var slot = 0; slot < stats.CampCount; slot++)
            foreach (var own in Enum.GetValues<Define.UnitType>())
            {
                var enemy = BeatenBy(own);
                var losses = stats.FightLosses(slot, own, enemy);
                if (losses > mLosses) (mSlot, mOwn, mEnemy, mLosses) = (slot, own, enemy, losses);
            }
        if (mLosses >= MatchupLosses)
            Offer(mLosses, () => new BattleHint(BattleHintKind.Matchup,
                $"Your {Plural(mOwn)} met {Plural(mEnemy)} on the way to the {Place(stats, mSlot)}: {Plural(mEnemy)} beat {Plural(mOwn)}."));

        // Attacks spent on a camp that held.
        var (fSlot, fSpent) = (-1, 0);
        for (var slot = 0; slot < stats.CampCount; slot++)
            if (stats.SpentSinceTaken(slot) > fSpent) (fSlot, fSpent) = (slot, stats.SpentSinceTaken(slot));
        if (fSpent >= FellShortUnits)
            Offer(fSpent * 0.5, () => new BattleHint(BattleHintKind.FellShort,
                $"Your attacks on the {Place(stats, fSlot)} fell short: {Count(fSpent)} units spent and it held. Send from more camps at once."));

        // Camps that fell right after their units left.
        var (emptied, emptySlot) = stats.LeftEmpty;
        if (emptied >= 1)
            Offer(12.0 * emptied, () => new BattleHint(BattleHintKind.LeftEmpty, emptied == 1
                ? $"Your {Place(stats, emptySlot)} fell right after it sent its units away: keep a few at home."
                : $"{Count(emptied)} of your camps fell right after sending their units away: keep a few at home."));

        // Camps that sat full.
        var full = stats.FullCampSeconds;
        if (full >= SatFullSeconds)
            Offer(full, () => new BattleHint(BattleHintKind.SatFull,
                $"Your camps sat full for {Count((int)full)} camp-seconds: a full camp stops growing, so send before it fills."));

        // More camps on the enemies' side when the battle turned.
        // The last sample of a defeat always shows the player with nothing: only a turn before it says something.
        if (stats.TurningSample is { } turn && turn < stats.SampleCount - 1)
        {
            var (mine, theirs) = stats.CampsAt(turn);
            if (theirs > mine)
                Offer(5.0 * (theirs - mine), () => new BattleHint(BattleHintKind.Outgrown,
                    $"The enemy held {Count(theirs)} camps to your {Count(mine)} when the battle turned: take neutral camps early, each one grows your army."));
        }
        return best;
    }

    /// <summary>The type that beats <paramref name="type"/>: bows beat spears, spears beat swords, swords beat bows.</summary>
    public static Define.UnitType BeatenBy(Define.UnitType type) => type switch
    {
        Define.UnitType.Sword => Define.UnitType.Spear,
        Define.UnitType.Spear => Define.UnitType.Bow,
        _ => Define.UnitType.Sword,
    };

    private static string Plural(Define.UnitType type) => type switch
    {
        Define.UnitType.Spear => "spears",
        Define.UnitType.Bow => "bows",
        _ => "swords",
    };

    private static string Count(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>Where a camp lies on its stage in a player's words: "top-left camp", "middle camp", "right camp".</summary>
    public static string Place(BattleStats stats, int slot)
    {
        if ((uint)slot >= (uint)stats.CampCount) return "camp";
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (var i = 0; i < stats.CampCount; i++)
        {
            min = Vector2.Min(min, stats.CampPosition(i));
            max = Vector2.Max(max, stats.CampPosition(i));
        }
        var at = stats.CampPosition(slot);
        var column = Third(at.X, min.X, max.X);
        var row = Third(at.Y, min.Y, max.Y);
        var vertical = row switch { 2 => "top", 0 => "bottom", _ => "" };
        var horizontal = column switch { 0 => "left", 2 => "right", _ => "" };
        if (vertical.Length > 0 && horizontal.Length > 0) return vertical + "-" + horizontal + " camp";
        if (vertical.Length + horizontal.Length == 0) return "middle camp";
        return vertical + horizontal + " camp";
    }

    // 0, 1 or 2 for the lower, middle and upper third of the span; the middle when the span is too small to split.
    private static int Third(float value, float min, float max)
    {
        var span = max - min;
        if (span < 1f) return 1;
        var t = (value - min) / span;
        return t < 1f / 3f ? 0 : t > 2f / 3f ? 2 : 1;
    }
}

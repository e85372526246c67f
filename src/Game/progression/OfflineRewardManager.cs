using System.Collections;
using System.Globalization;
using Flagfall.Engine;

namespace Flagfall.Game;

/// <summary>Pays gold for the time since the previous start: once per launch it compares the clock with the stored
/// "LastTime", offers the amount on the game screen when it is above 10 gold, and stores this start's time.</summary>
/// <remarks>
/// <para>Attached to "@Managers" last when the hub is created; its start-up routine runs once, when the component
/// first becomes active. One and a half hours away pay the sum of the three upgrade prices; three hours or more pay
/// twice that (the cap). The upgrade levels themselves do not raise it.</para>
/// <para>"LastTime" is written and read as "yyyyMMddHHmmss" with the invariant calendar, so a device culture with
/// another calendar cannot shift it by centuries. A stored value that does not parse pays nothing and is replaced by
/// this start's time, with one log line. Main thread only.</para>
/// </remarks>
public sealed class OfflineRewardManager : Behaviour
{
    public const string LastTimeKey = "LastTime";
    public const string TimeFormat = "yyyyMMddHHmmss";

    /// <summary>Seconds away that pay a ratio of 1.</summary>
    public const float SecondsPerRatio = 5400f;

    public const float MaxRatio = 2f;

    /// <summary>The popup opens only for more than this many gold.</summary>
    public const int MinShownReward = 10;

    private int _addGoldValue;
    private bool _paid;

    /// <summary>Finds the game screen the popup opens on; none while there is no screen.</summary>
    public Func<IOfflineGoldScreen?> FindScreen { get; set; } = () => null;

    /// <summary>The reward computed at this launch; 0 before or without one.</summary>
    public int AddGoldValue => _addGoldValue;

    protected override void Start() => StartRoutine(StartUp());

    // The hub is usually created by the loading scene, before the game screen exists: the reward is measured at
    // start-up, but the popup waits for the screen instead of being skipped.
    private IEnumerator StartUp()
    {
        var offer = Runtime.Store.HasKey(LastTimeKey) && ComputeOfflineReward();
        Runtime.Store.SetString(LastTimeKey, FormatTime(Runtime.Services.Clock.Now));
        if (!offer) yield break;
        IOfflineGoldScreen? screen;
        while ((screen = FindScreen()) is null) yield return null;
        screen.ShowOfflinePopup(_addGoldValue);
    }

    /// <summary>Computes the reward from the stored "LastTime" and opens the popup on the registered game screen when
    /// it is above <see cref="MinShownReward"/> gold.</summary>
    public void GetOfflineReward()
    {
        if (ComputeOfflineReward()) FindScreen()?.ShowOfflinePopup(_addGoldValue);
    }

    /// <summary>Sets <see cref="AddGoldValue"/> from the stored "LastTime"; true when it is worth a popup.</summary>
    private bool ComputeOfflineReward()
    {
        var store = Runtime.Store;
        if (!store.HasKey(LastTimeKey)) return false;
        var stored = store.GetString(LastTimeKey, "");
        if (!TryParseTime(stored, out var last))
        {
            Runtime.Log.Warning("Saved value 'LastTime' (\"" + stored + "\") is not a time; no offline reward this start");
            return false;
        }
        var seconds = (Runtime.Services.Clock.Now - last).TotalSeconds;
        var ratio = MathF.Min((float)seconds / SecondsPerRatio, MaxRatio);
        var data = Managers.Data;
        var sum = (long)data.ReadInt("UnitCountPrice", DataManager.DefaultPrice)
            + data.ReadInt("SpawnSpeedPrice", DataManager.DefaultPrice)
            + data.ReadInt("IncomePrice", DataManager.DefaultPrice);
        _addGoldValue = DataManager.TruncateToInt(ratio * sum);
        Runtime.Log.Info("AddGold = " + _addGoldValue + " / " + ratio.ToString(CultureInfo.InvariantCulture));
        return _addGoldValue > MinShownReward;
    }

    /// <summary>Takes the plain amount and closes the popup.</summary>
    public void OnNormalOfflineReward() => Pay(_addGoldValue);

    /// <summary>Takes three times the amount (after a ticket or a rewarded video) and closes the popup.</summary>
    public void OnRVOfflineReward() => Pay((int)Math.Min(int.MaxValue, _addGoldValue * 3L));

    // The popup is gone after the first payout, but a rewarded video's callback may still arrive later: pay once, and
    // only an amount that was offered (a negative one would ask the data for a stage reward).
    private void Pay(int amount)
    {
        if (_paid || _addGoldValue <= MinShownReward) return;
        _paid = true;
        Managers.Data.AddGold(true, amount);
        FindScreen()?.CloseOfflinePoupup();
    }

    /// <summary>"yyyyMMddHHmmss" with the invariant (Gregorian) calendar.</summary>
    public static string FormatTime(DateTime time) => time.ToString(TimeFormat, CultureInfo.InvariantCulture);

    public static bool TryParseTime(string? text, out DateTime time) =>
        DateTime.TryParseExact(text, TimeFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out time);
}

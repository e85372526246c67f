namespace Flagfall.Game;

/// <summary>The player's progress in the hub: the player data and the offline gold, read as <c>Managers.Data</c> and
/// <c>Managers.Offline</c>.</summary>
public static class ProgressionParts
{
    /// <summary>The hub's slot of the player data.</summary>
    public static readonly HubPart<DataManager> DataPart = new();

    /// <summary>The hub's slot of the offline gold.</summary>
    public static readonly HubPart<OfflineRewardManager> OfflinePart = new();

    extension(Managers)
    {
        /// <summary>The player data: gold, tickets, levels, upgrades and switches, kept in the store.</summary>
        public static DataManager Data => DataPart.Value!;

        /// <summary>The offline gold: what the player earned while away, and its payout.</summary>
        public static OfflineRewardManager Offline => OfflinePart.Value!;
    }
}

namespace Flagfall.Game;

/// <summary>The battle in the hub: the stage driver and the three controllers, read as <c>Managers.Game</c>,
/// <c>Managers.CampCon</c>, <c>Managers.UnitCon</c> and <c>Managers.EnemyCon</c>.</summary>
public static class BattleParts
{
    /// <summary>The hub's slot of the stage driver.</summary>
    public static readonly HubPart<GameManager> GamePart = new();

    /// <summary>The hub's slot of the camps' controller.</summary>
    public static readonly HubPart<CampController> CampConPart = new();

    /// <summary>The hub's slot of the units' controller.</summary>
    public static readonly HubPart<UnitController> UnitConPart = new();

    /// <summary>The hub's slot of the enemy AI.</summary>
    public static readonly HubPart<EnemyController> EnemyConPart = new();

    extension(Managers)
    {
        /// <summary>The stage driver.</summary>
        public static GameManager Game => GamePart.Value!;

        /// <summary>The camps' controller: selection and the player's orders.</summary>
        public static CampController CampCon => CampConPart.Value!;

        /// <summary>The units' controller: waves, marching and fights.</summary>
        public static UnitController UnitCon => UnitConPart.Value!;

        /// <summary>The enemy AI.</summary>
        public static EnemyController EnemyCon => EnemyConPart.Value!;

        /// <summary>Asks the stage driver to initialise (it loads the current level).</summary>
        public static void GameInit() => GamePart.Value!.Init();
    }
}

using Flagfall.Engine;

namespace Flagfall.Game;

/// <summary>Puts the game's parts into the hub: the player data and the stage driver first, then the camps', units' and
/// enemy's controllers, the capture tools and the offline gold, in that order (their updates run in it).</summary>
internal sealed class GameHub : IHubParts
{
    public IPlayerSwitches Switches => ProgressionParts.DataPart.Value!;

    public void Create(Managers hub)
    {
        var game = new GameManager();
        BattleParts.GamePart.Set(hub, game);
        ProgressionParts.DataPart.Set(hub, new DataManager(hub.Runtime, () => game.UI_GameScene.Exists() ? game.UI_GameScene : null));
    }

    public void Load(Managers hub) => ProgressionParts.DataPart.Value!.GetData();

    public void Start(Managers hub, SceneObject hubObject)
    {
        BattleParts.CampConPart.Set(hub, hubObject.AddComponent<CampController>());
        BattleParts.UnitConPart.Set(hub, hubObject.AddComponent<UnitController>());
        BattleParts.EnemyConPart.Set(hub, hubObject.AddComponent<EnemyController>());
        CaptureParts.CpiPart.Set(hub, hubObject.AddComponent<CPIController>());
        var offline = hubObject.AddComponent<OfflineRewardManager>();
        var game = BattleParts.GamePart.Value!;
        offline.FindScreen = () => game.UI_GameScene.Exists() ? game.UI_GameScene : null;
        ProgressionParts.OfflinePart.Set(hub, offline);
    }

    public void Clear() => BattleParts.GamePart.Value?.Clear();

    public UI_Popup? ShowConnectionNotice(UIManager ui) => ui.ShowPopupUI<UI_PopupInternet>();
}

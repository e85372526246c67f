using Flagfall.Engine;

namespace Flagfall.Game;

/// <summary>Registers the battle's content (the stage files and the world map) and puts the game
/// scene's camera rig, world map and billboard in place.</summary>
public static class BattleAssets
{
    public const string CameraRigName = "CameraRig";
    public const string AdSlotName = "InGameAdSlot";

    public static void Register(Assets assets)
    {
        StageContent.Register(assets);
        WorldMapAssets.Register(assets);
        assets.Register(CameraRigName, new Prefab(CameraRigName, root =>
        {
            var cam = root.AddComponent<VirtualCamera>();
            cam.OrthographicSize = CameraController.LobbySize;
            root.AddComponent<CameraController>().MainCam = cam;
        }));
        assets.Register(AdSlotName, new Prefab(AdSlotName, root =>
        {
            root.AddComponent<InGameAdSlot>();
            root.Transform.Position = Stage.AdSlotAway;
            BillboardAssets.Build(root);
        }));
    }

    /// <summary>Adds the camera rig, the world map and the billboard to the game scene being built.</summary>
    public static void BuildScene()
    {
        Managers.Resource.Instantiate(CameraRigName);
        Managers.Resource.Instantiate(WorldMapAssets.Name);
        Managers.Resource.Instantiate(AdSlotName);
    }
}

using Flagfall.Engine;
using Flagfall.Publisher;

namespace Flagfall.Game;

/// <summary>The game scene's start-up: shows the game screen, starts the stage driver and hands the scene's camera to
/// the in-game ad service, whose billboards are seen through it.</summary>
public sealed class GameScene : BaseScene
{
    protected override void Init()
    {
        SceneType = Define.Scene.Game;
        Managers.UI.ShowSceneUI<UI_GameScene>();
        Managers.GameInit();
        if (Camera.Main is { } camera) AdsManager.ChangeInGameAdCamera(camera);
    }

    public override void Clear() { }
}

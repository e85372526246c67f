namespace Flagfall.Game;

/// <summary>The game scene's start-up: shows the game screen and starts the stage driver.</summary>
public sealed class GameScene : BaseScene
{
    protected override void Init()
    {
        SceneType = Define.Scene.Game;
        Managers.UI.ShowSceneUI<UI_GameScene>();
        Managers.GameInit();
    }

    public override void Clear() { }
}

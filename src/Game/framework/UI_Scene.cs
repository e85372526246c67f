namespace Flagfall.Game;

/// <summary>A scene's screen: drawn under every popup (sorting order 0), set up when it is created.</summary>
public abstract class UI_Scene : UI_Base
{
    protected override void Awake() => Init();

    public override void Init() => Managers.UI.SetCanvas(SceneObject, sort: false);
}

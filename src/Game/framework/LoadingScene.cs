namespace Flagfall.Game;

/// <summary>The start-up of the short loading scene the app opens first.</summary>
public sealed class LoadingScene : BaseScene
{
    protected override void Init() => SceneType = Define.Scene.Loading;

    public override void Clear() { }
}

namespace Flagfall.Game;

/// <summary>At level index 3 pauses the game behind the popup about the spear unit (see <see cref="PausingTutorial"/>).</summary>
public sealed class Stage3_Tutorial : PausingTutorial
{
    public const string PopupName = "SpearTutoPopup";
    public const string ExitName = "SpearTutoPopupExitButton";

    protected override int TutorialLevel => 3;
    protected override string PopupAsset => PopupName;
    protected override string ExitButton => ExitName;
}

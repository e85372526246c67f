namespace Flagfall.Game;

/// <summary>At level index 4 pauses the game behind the full-screen chart of which unit beats which (see <see cref="PausingTutorial"/>).</summary>
public sealed class Stage4_Tutorial : PausingTutorial
{
    public const string PopupName = "CounterPopup";
    public const string ExitName = "CounterPopupExitBtn";

    protected override int TutorialLevel => 4;
    protected override string PopupAsset => PopupName;
    protected override string ExitButton => ExitName;
}

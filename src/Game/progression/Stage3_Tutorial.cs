using System.Collections;
using Flagfall.Engine;

namespace Flagfall.Game;

/// <summary>At level index 3, 2.2 s into the stage, pauses the game behind a popup about the spear unit until its exit
/// button is pressed.</summary>
/// <remarks>On any other level it removes its object when it first becomes active. The exit button sets the time scale
/// back to exactly 1 and removes the popup and the tutorial.</remarks>
public sealed class Stage3_Tutorial : Behaviour
{
    public const string PopupName = "SpearTutoPopup";
    public const string ExitName = "SpearTutoPopupExitButton";

    protected override void Start()
    {
        if (Managers.Game.Level == 3) StartRoutine(ShowSpearTutoPopup());
        else SceneObject.Destroy();
    }

    public IEnumerator ShowSpearTutoPopup()
    {
        yield return Util.WaitGet(2.2f);
        // A stage already left (or ended) must not pause the way back to the lobby.
        if (!Managers.Game.IsStageStart && !Managers.Game.IsApproaching)
        {
            SceneObject.Destroy();
            yield break;
        }
        Time.TimeScale = 0f;
        var screen = Managers.Game.UI_GameScene;
        var popup = Managers.Resource.Instantiate(PopupName, screen.Exists() ? screen!.Transform : null);
        var exit = popup is null ? null : Util.FindChild<Button>(popup, ExitName, recursive: true);
        if (exit is null)
        {
            // Without its popup the pause could never end.
            Time.TimeScale = 1f;
            if (popup is not null) popup.Destroy();
            SceneObject.Destroy();
            yield break;
        }
        exit.OnClick.AddListener(() =>
        {
            Time.TimeScale = 1f;
            popup!.Destroy();
            SceneObject.Destroy();
        });
    }
}

using System.Collections;
using System.Numerics;
using Flagfall.Engine;

namespace Flagfall.Game;

/// <summary>At level index 4, 2.2 s into the stage, pauses the game behind the full-screen chart of which unit beats
/// which until its exit button is pressed.</summary>
/// <remarks>On any other level it removes its object when it first becomes active. The exit button sets the time scale
/// back to exactly 1, removes the popup and its own listeners, and removes the tutorial.</remarks>
public sealed class Stage4_Tutorial : Behaviour
{
    public const string PopupName = "CounterPopup";
    public const string ExitName = "CounterPopupExitBtn";

    protected override void Start()
    {
        if (Managers.Game.Level == 4) StartRoutine(ShowSpearTutoPopup());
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
        if (popup?.Transform is RectTransform rect)
        {
            rect.AnchoredPosition = Vector2.Zero;
            rect.SizeDelta = Vector2.Zero;
        }
        var exit = popup is null ? null : Util.FindChild<Button>(popup, ExitName, recursive: true);
        if (exit is null)
        {
            // Without its popup the pause could never end.
            Time.TimeScale = 1f;
            Managers.Resource.Destroy(popup);
            SceneObject.Destroy();
            yield break;
        }
        exit.OnClick.AddListener(() =>
        {
            Time.TimeScale = 1f;
            Managers.Resource.Destroy(popup);
            exit.OnClick.RemoveAllListeners();
            SceneObject.Destroy();
        });
    }
}

using System.Collections;
using Flagfall.Engine;

namespace Flagfall.Game;

/// <summary>Applies a <see cref="CaptureDirector"/> mode in the game scene once the screen is up, through the game's
/// own operations: the stage is started as the start button starts it and ended as the judging ends it.</summary>
public sealed class CaptureRun : Behaviour
{
    public string Mode = "lobby";

    protected override void Start() => StartRoutine(Apply());

    private IEnumerator Apply()
    {
        while (!Managers.Game.UI_GameScene.Exists()) yield return null;
        var screen = Managers.Game.UI_GameScene!;
        if (Mode is "lobby" or "offline") yield break;

        screen.OnClickStartStageButton();
        while (!Managers.Game.IsStageStart)
        {
            // A stage that did not load leaves the lobby up: nothing more to stage.
            if (!Managers.Game.currentStageObj.Exists()) yield break;
            yield return null;
        }
        switch (Mode)
        {
            case "win":
                yield return Util.WaitGet(1f);
                Managers.Game.StageVictory();
                break;
            case "lose":
                yield return Util.WaitGet(1f);
                Managers.Game.StageOver();
                break;
            case "exit":
                screen.ShowExitPopup();
                break;
        }
    }
}

using System.Collections;
using Flagfall.Engine;

namespace Flagfall.Game;

/// <summary>Applies a <see cref="CaptureDirector"/> mode in the game scene, a few frames after the screen is up.</summary>
public sealed class CaptureRun : Behaviour
{
    public string Mode = "lobby";

    protected override void Start() => StartRoutine(Apply());

    private IEnumerator Apply()
    {
        while (!Managers.Game.UI_GameScene.Exists()) yield return null;
        var screen = Managers.Game.UI_GameScene!;
        switch (Mode)
        {
            case "win":
            case "lose":
                var win = Mode == "win";
                screen.CloseLobbyUI();
                Managers.Data.AddGold(win);
                screen.ShowEndingUI(win);
                break;
            case "exit":
                screen.CloseLobbyUI();
                screen.ShowIngameUI();
                screen.ShowExitPopup();
                break;
        }
    }
}

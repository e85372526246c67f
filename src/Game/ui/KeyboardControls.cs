using Flagfall.Engine;

namespace Flagfall.Game;

/// <summary>The game's keys, read once a frame on the game screen: Esc closes the top popup, or pauses a stage, or asks
/// in the lobby whether to quit; Space and P pause and resume a stage; R plays the stage again from the pause menu and
/// from the defeat panel; Enter confirms the question whether to quit.</summary>
/// <remarks>Popups that must stay until their own condition ends them (the new-island gift, the lost-connection
/// notice) block every key while they are on top. A popup still opening or closing ignores the keys.</remarks>
public sealed class KeyboardControls : Behaviour
{
    protected override void Update()
    {
        var keys = Runtime.Keyboard;
        if (!keys.AnyPressed) return;
        var screen = Managers.Game.UI_GameScene;
        if (!screen.Exists()) return;
        var top = Managers.UI.TopPopup;
        if (top.Exists() && top!.IsTransition) return;
        if (!top.Exists()) top = null;

        if (keys.WasPressed(Key.Escape)) Escape(screen!, top);
        else if (keys.WasPressed(Key.Space) || keys.WasPressed(Key.P)) TogglePause(screen!, top);
        else if (keys.WasPressed(Key.R)) Retry(screen!, top);
        else if (keys.WasPressed(Key.Enter) && top is UI_QuitPopup quit) quit.Quit();
    }

    private static void Escape(UI_GameScene screen, UI_Popup? top)
    {
        if (top is not null)
        {
            if (top is IEscapeClosable closable) closable.CloseByEscape();
            return;
        }
        if (screen.IsExitPopupShown) screen.CloseExitPopup();
        else if (screen.IsInStage) screen.OpenPauseMenu();
        else if (screen.IsLobbyIdle) Managers.UI.ShowPopupUI<UI_QuitPopup>();
    }

    private static void TogglePause(UI_GameScene screen, UI_Popup? top)
    {
        if (top is UI_PausePopup pause) pause.Resume();
        else if (top is not null) return;
        else if (screen.IsExitPopupShown) screen.CloseExitPopup();
        else if (screen.IsInStage) screen.OpenPauseMenu();
    }

    private static void Retry(UI_GameScene screen, UI_Popup? top)
    {
        if (top is UI_PausePopup pause) pause.Retry();
        else if (top is null && screen.IsDefeatShown) screen.RetryStage();
    }
}

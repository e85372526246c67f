using Flagfall.Engine;

namespace Flagfall.Game;

/// <summary>Asks in the lobby whether to quit the game; opened by Esc when nothing else is open.</summary>
public sealed class UI_QuitPopup : UI_Popup, IEscapeClosable
{
    public enum Buttons { BG, QuitButton, StayButton }

    public override void Init()
    {
        base.Init();
        Bind<Button>(typeof(Buttons));
        GetButton(Buttons.BG)?.AddButtonEvent(Stay);
        GetButton(Buttons.StayButton)?.AddButtonEvent(Stay);
        GetButton(Buttons.QuitButton)?.AddButtonEvent(Quit);
        OpenPop(Panel);
    }

    /// <summary>Ends the game (progress is already saved).</summary>
    public void Quit() => Runtime.App.Quit();

    public void Stay() => ClosePop(Panel);

    public void CloseByEscape() => Stay();
}

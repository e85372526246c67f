namespace Flagfall.Game;

/// <summary>What the stage driver and the world map ask of the game screen as a stage comes and goes.</summary>
public interface IStageScreen
{
    /// <summary>Shows the lobby's controls.</summary>
    void ShowLobbyUI();

    /// <summary>Hides the lobby's controls.</summary>
    void CloseLobbyUI();

    /// <summary>Shows the stage's controls.</summary>
    void ShowIngameUI();

    /// <summary>Hides the stage's controls.</summary>
    void CloseIngameUI();

    /// <summary>Shows the win panel, or the defeat panel when <paramref name="isWin"/> is false.</summary>
    void ShowEndingUI(bool isWin);

    /// <summary>Opens the popup that greets the player on an island they reach for the first time.</summary>
    void ShowNewIslandPopup();
}

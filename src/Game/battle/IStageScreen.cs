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

    /// <summary>True in the lobby with nothing else going on: no stage, no camera move, no end panel, no offline reward.</summary>
    bool IsLobbyIdle { get; }

    /// <summary>Opens the popup that greets the player on an island they reach for the first time.</summary>
    void ShowNewIslandPopup();

    /// <summary>True where a panel of the stage's overlay (the level caption, the counter chart, the balance bar, the
    /// home button) lies over the view at <paramref name="screenPoint"/>, hiding the battle under it.</summary>
    bool OverlayCovers(System.Numerics.Vector2 screenPoint);

    /// <summary>Adds the screen rectangles (view pixels, y down) a stage's camps must keep clear of while a banner
    /// takes the top of the screen: the banner's room and the top row it has pushed down. Adds nothing while the top
    /// is free, which leaves the stage's own framing as it is.</summary>
    void CollectTopCovers(List<Flagfall.Engine.Rect> into) { }
}

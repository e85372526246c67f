namespace Flagfall.Game;

/// <summary>What the offline gold asks of the game screen: the popup that offers what the player earned while away.</summary>
public interface IOfflineGoldScreen
{
    /// <summary>Opens the popup offering <paramref name="value"/> gold.</summary>
    void ShowOfflinePopup(int value);

    /// <summary>Closes the popup after a payout.</summary>
    void CloseOfflinePoupup();
}

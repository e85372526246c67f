namespace Flagfall.Game;

/// <summary>What the player data asks of the registered game screen after a change of money, levels or prices.</summary>
public interface IGameScreen
{
    /// <summary>Re-checks which upgrade buttons the player can afford.</summary>
    void CheckEnoughGold();

    /// <summary>Shows the gold balance; <paramref name="action"/> counts up to it instead of setting it at once.</summary>
    void RefreshGold(bool action);

    void RefreshTicket();
}

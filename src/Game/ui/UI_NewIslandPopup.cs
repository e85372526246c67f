namespace Flagfall.Game;

/// <summary>Pays a growing gold gift (1000, 2000, 3000 … over the install's life) when the map moves to a new island.</summary>
/// <remarks>Only the claim button is wired, so the popup stays open until the gift is taken.</remarks>
public sealed class UI_NewIslandPopup : UI_Popup
{
    public const string GiftKey = "NewIslandGold";
    public const int GiftStep = 1000;

    public enum Texts { GoldText }

    public enum Buttons { GetBtn }

    private int _gold;

    /// <summary>The gift this popup shows and pays.</summary>
    public int Gold => _gold;

    public override void Init()
    {
        base.Init();
        Bind<Engine.Text>(typeof(Texts));
        Bind<Engine.Button>(typeof(Buttons));
        _gold = Runtime.Store.GetInt(GiftKey, GiftStep);
        GetButton(Buttons.GetBtn)?.AddButtonEvent(GetReward);
        var text = GetText(Texts.GoldText);
        if (text is not null) text.Content = "x " + _gold;
        OpenPop(Panel);
    }

    /// <summary>Stores the next gift, pays this one, flies the coins and closes.</summary>
    public void GetReward()
    {
        if (_isTransition) return;
        // The next gift and this payout are one write.
        using (Managers.Data.BatchSaves())
        {
            Runtime.Store.SetInt(GiftKey, DataManager.SaturatingAdd(_gold, GiftStep));
            Managers.Data.AddGold(true, _gold);
        }
        Managers.Game.UI_GameScene?.GetGoldEffect();
        ClosePop(Panel);
    }
}

using System.Globalization;
using Flagfall.Engine;

namespace Flagfall.Game;

/// <summary>The panel that ends a stage: won or lost, the gold just paid, and the button back to the world map.</summary>
/// <remarks>Opened by the stage driver over the battle, which goes on behind it; the next button closes it and leaves
/// the stage (<see cref="GameManager.GoToMain"/>). The roulette of the win screen is not part of this panel.</remarks>
public sealed class StageEndPanel : UI_Popup
{
    public enum Texts { TitleText, MessageText, RewardText }

    public enum Buttons { NextButton }

    public enum Images { WinBadge, LoseBadge }

    private bool _isWin;
    private int _reward;
    private bool _leaving;

    public bool IsWin => _isWin;
    public int Reward => _reward;

    public override void Init()
    {
        base.Init();
        Bind<Text>(typeof(Texts));
        Bind<Button>(typeof(Buttons));
        Bind<Image>(typeof(Images));
        GetButton(Buttons.NextButton)?.AddButtonEvent(OnClickNextButton, boingAnim: true);
        OpenPop(Panel);
    }

    /// <summary>Shows the result and the reward.</summary>
    public void Setup(bool isWin, int reward)
    {
        _isWin = isWin;
        _reward = reward;
        SetText(Texts.TitleText, isWin ? "VICTORY!" : "DEFEAT");
        SetText(Texts.MessageText, isWin ? "Every enemy flag has fallen." : "Your last camp has fallen.");
        SetText(Texts.RewardText, "+" + reward.ToString(CultureInfo.InvariantCulture));
        GetImage(Images.WinBadge)?.SceneObject.SetActive(isWin);
        GetImage(Images.LoseBadge)?.SceneObject.SetActive(!isWin);
        var ribbon = Panel.Find("Ribbon")?.SceneObject.GetComponent<Image>();
        if (ribbon is not null) ribbon.Color = isWin ? Art.Green : Art.Red;
    }

    /// <summary>Closes the panel and goes back to the world map; a second press is ignored.</summary>
    public void OnClickNextButton()
    {
        if (_leaving) return;
        _leaving = true;
        Managers.Game.GoToMain();
        ClosePop(Panel, isForced: true);
    }

    private void SetText(Texts which, string content)
    {
        var text = GetText(which);
        if (text is not null) text.Content = content;
    }
}

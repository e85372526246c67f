using System.Collections;
using System.Globalization;
using Flagfall.Engine;
using Flagfall.Publisher;

namespace Flagfall.Game;

/// <summary>The game scene's screen: the lobby with the gold and ticket counters, the three upgrades, the start and
/// settings buttons.</summary>
/// <remarks>Created by the game scene's start-up; registers itself with the stage driver so the player data can refresh
/// it after every change of gold, tickets, levels or prices. The in-stage overlay, the end panel and the offline
/// reward join this screen with the battle.</remarks>
public sealed class UI_GameScene : UI_Scene, IGameScreen
{
    public enum Texts
    {
        UnitCountLevelText, SpawnSpeedLevelText, IncomeLevelText,
        UnitCountPriceText, SpawnSpeedPriceText, IncomePriceText,
        GoldText, TicketText,
    }

    public enum Buttons
    {
        StartStageButton,
        UnitCountBtn, SpawnSpeedBtn, IncomeBtn,
        RV_UnitCountBtn, RV_SpawnSpeedBtn, RV_IncomeBtn,
        Ticket_UnitCount, Ticket_SpawnSpeedBtn, Ticket_IncomeBtn,
        SettingButton,
    }

    public enum Images
    {
        GoldTextBG, TicketTextBG,
        UnitCountPriceBG, SpawnSpeedPriceBG, IncomeBtnPriceBG,
        GoldImage, TicketImage, Lobby,
        Ticket_UnitCount, Ticket_SpawnSpeedBtn, Ticket_IncomeBtn,
    }

    public enum Objects { Title }

    private static readonly Color _greyed = new(0.5f, 0.5f, 0.5f, 1f);

    private static readonly Texts[] _levelTexts = [Texts.UnitCountLevelText, Texts.SpawnSpeedLevelText, Texts.IncomeLevelText];
    private static readonly Texts[] _priceTexts = [Texts.UnitCountPriceText, Texts.SpawnSpeedPriceText, Texts.IncomePriceText];
    private static readonly Buttons[] _goldButtons = [Buttons.UnitCountBtn, Buttons.SpawnSpeedBtn, Buttons.IncomeBtn];
    private static readonly Buttons[] _videoButtons = [Buttons.RV_UnitCountBtn, Buttons.RV_SpawnSpeedBtn, Buttons.RV_IncomeBtn];
    private static readonly Buttons[] _ticketButtons = [Buttons.Ticket_UnitCount, Buttons.Ticket_SpawnSpeedBtn, Buttons.Ticket_IncomeBtn];
    private static readonly Images[] _priceBackgrounds = [Images.UnitCountPriceBG, Images.SpawnSpeedPriceBG, Images.IncomeBtnPriceBG];

    private Routine? _goldCounting;

    protected override void Awake()
    {
        Managers.Game.UI_GameScene = this;
        Bind<Text>(typeof(Texts));
        Bind<Button>(typeof(Buttons));
        Bind<Image>(typeof(Images));
        Bind<SceneObject>(typeof(Objects));
        BindingButtonEvent();
        Init();
    }

    public override void Init()
    {
        FirstUpgradeUISetting();
        SetText(Texts.GoldText, Managers.Data.Gold.ToString(CultureInfo.InvariantCulture));
        RefreshTicket();
        ShowLobbyUI();
    }

    private void BindingButtonEvent()
    {
        GetButton(Buttons.StartStageButton)?.AddButtonEvent(OnClickStartStageButton);
        foreach (var skill in Enum.GetValues<Define.SkillType>())
        {
            GetButton(_goldButtons[(int)skill])?.AddButtonEvent(() => OnClickSkillLevelUpButton(skill), boingAnim: true);
            GetButton(_videoButtons[(int)skill])?.AddButtonEvent(() => OnClickSkillLevelUpButton_RV(skill));
            GetButton(_ticketButtons[(int)skill])?.AddButtonEvent(() => OnClickSkillLevelUpButton_Ticket(skill));
        }
        GetButton(Buttons.SettingButton)?.AddButtonEvent(OnClickSettingButton);
    }

    // ---- lobby --------------------------------------------------------------------------------

    public void ShowLobbyUI()
    {
        SetShown(GetImage(Images.GoldTextBG), true);
        SetShown(GetImage(Images.TicketTextBG), true);
        SetShown(GetImage(Images.Lobby), true);
        GetObject(Objects.Title)?.SetActive(true);
        var start = GetButton(Buttons.StartStageButton);
        if (start is not null) start.Interactable = true;
    }

    public void CloseLobbyUI()
    {
        SetShown(GetImage(Images.GoldTextBG), false);
        SetShown(GetImage(Images.TicketTextBG), false);
        SetShown(GetImage(Images.Lobby), false);
        GetObject(Objects.Title)?.SetActive(false);
    }

    public void ShowStartStageButton() => GetButton(Buttons.StartStageButton)?.SceneObject.SetActive(true);

    /// <summary>Locks the start button (a second press cannot start a second stage) and starts the stage.</summary>
    public void OnClickStartStageButton()
    {
        var start = GetButton(Buttons.StartStageButton);
        if (start is not null) start.Interactable = false;
        Managers.Game.StageStart();
    }

    public void OnClickSettingButton() => Managers.UI.ShowPopupUI<UI_SettingPopup>();

    // ---- upgrades -----------------------------------------------------------------------------

    public void FirstUpgradeUISetting()
    {
        foreach (var skill in Enum.GetValues<Define.SkillType>())
        {
            RefreshLevelText(skill);
            RefreshUpgradePrice(skill);
        }
        CheckEnoughGold();
    }

    public void RefreshLevelText(Define.SkillType type) =>
        SetText(_levelTexts[(int)type], "Lv. " + Managers.Data.GetSkillLevel(type).ToString(CultureInfo.InvariantCulture));

    public void RefreshUpgradePrice(Define.SkillType type) =>
        SetText(_priceTexts[(int)type], Managers.Data.GetSkillUpPrice(type).ToString(CultureInfo.InvariantCulture));

    /// <summary>Sets each upgrade's gold, ticket and video buttons from what the player can pay.</summary>
    public void CheckEnoughGold()
    {
        var data = Managers.Data;
        foreach (var skill in Enum.GetValues<Define.SkillType>())
        {
            var i = (int)skill;
            bool canPay, priceShown, video, ticket;
            var colour = Color.White;
            if (data.Gold >= data.GetSkillUpPrice(skill)) (canPay, priceShown, video, ticket) = (true, true, false, false);
            else if (data.Ticket >= 1) (canPay, priceShown, video, ticket) = (false, false, false, true);
            else if (data.GetSkillLevel(skill) >= 3) (canPay, priceShown, video, ticket) = (false, false, true, false);
            else
            {
                (canPay, priceShown, video, ticket) = (false, true, false, false);
                colour = _greyed;
            }

            var gold = GetButton(_goldButtons[i]);
            if (gold is not null)
            {
                gold.Interactable = canPay;
                if (gold.GetComponent<Image>() is { } image) image.Color = colour;
            }
            SetShown(GetImage(_priceBackgrounds[i]), priceShown);
            GetButton(_videoButtons[i])?.SceneObject.SetActive(video);
            GetButton(_ticketButtons[i])?.SceneObject.SetActive(ticket);
        }
    }

    public void OnClickSkillLevelUpButton(Define.SkillType type)
    {
        Util.Haptic(1);
        Managers.Game.SkillLevelUp(type);
        RefreshLevelText(type);
        RefreshUpgradePrice(type);
    }

    public void OnClickSkillLevelUpButton_RV(Define.SkillType type)
    {
        AdsManager.ShowRewarded(() =>
        {
            SenRVEvent("Upgrade - " + type);
            Managers.Data.SaveSkillLevel_RV(type, Managers.Data.GetSkillLevel(type) + 1);
            RefreshLevelText(type);
            RefreshUpgradePrice(type);
        });
    }

    public void OnClickSkillLevelUpButton_Ticket(Define.SkillType type)
    {
        if (Managers.Data.Ticket <= 0) return;
        Managers.Data.UseTicket(1);
        Managers.Data.SaveSkillLevel_RV(type, Managers.Data.GetSkillLevel(type) + 1);
        RefreshLevelText(type);
        RefreshUpgradePrice(type);
        RefreshTicket();
    }

    public void SenRVEvent(string value) =>
        EventTracker.LogCustomEvent("RV", new Dictionary<string, string> { ["RV_Type"] = value });

    // ---- currencies ---------------------------------------------------------------------------

    /// <summary>Shows the gold balance: counting up to it when <paramref name="action"/>, at once otherwise.</summary>
    public void RefreshGold(bool action = true)
    {
        var gold = Managers.Data.Gold;
        if (gold == 0)
        {
            StopGoldCounting();
            SetText(Texts.GoldText, "0");
            return;
        }
        if (!action)
        {
            StopGoldCounting();
            SetText(Texts.GoldText, gold.ToString(CultureInfo.InvariantCulture));
            return;
        }
        var shown = int.TryParse(GetText(Texts.GoldText)?.Content, NumberStyles.Integer, CultureInfo.InvariantCulture, out var s) ? s : 0;
        StopGoldCounting();
        _goldCounting = StartRoutine(GoldCountingAnim(shown, gold));
    }

    private void StopGoldCounting()
    {
        StopRoutine(_goldCounting);
        _goldCounting = null;
    }

    /// <summary>Counts the gold text from <paramref name="current"/> to <paramref name="goal"/> in about a second, after a
    /// short pause, ending exactly at the goal.</summary>
    public IEnumerator GoldCountingAnim(int current, int goal)
    {
        yield return Util.WaitGet(0.8f);
        var diff = Math.Abs((long)goal - current);
        // Start near the answer: every smaller multiple of 10 still leaves 20 or more steps.
        var step = Math.Max(10L, diff / 200 * 10);
        var count = diff / step;
        while (!(1f / count > 0.05f))
        {
            step += 10;
            count = diff / step;
        }
        var interval = 1f / count;
        var rest = diff % step;
        var sign = goal < current ? -1 : 1;
        long value = current;
        for (long i = 0; i < count; i++)
        {
            value += sign * step;
            SetText(Texts.GoldText, value.ToString(CultureInfo.InvariantCulture));
            yield return Util.WaitGet(interval);
        }
        for (long i = 0; i < rest / 10; i++)
        {
            value += sign * 10;
            SetText(Texts.GoldText, value.ToString(CultureInfo.InvariantCulture));
            yield return Util.WaitGet(0.02f);
        }
        for (long i = 0; i < rest % 10; i++)
        {
            value += sign;
            SetText(Texts.GoldText, value.ToString(CultureInfo.InvariantCulture));
            yield return Util.WaitGet(0.02f);
        }
        _goldCounting = null;
    }

    public void RefreshTicket() => SetText(Texts.TicketText, Managers.Data.Ticket.ToString(CultureInfo.InvariantCulture));

    /// <summary>Gives the gold counter's icon a short bounce to show where paid gold went.</summary>
    public void GetGoldEffect()
    {
        var icon = GetImage(Images.GoldImage);
        if (icon is null) return;
        icon.Transform.DoKill();
        icon.Transform.LocalScale = System.Numerics.Vector2.One;
        Tweens.Sequence()
            .Append(icon.Transform.DoScale(1.35f, 0.12f).SetEase(Ease.OutSine))
            .Append(icon.Transform.DoScale(1f, 0.25f).SetEase(Ease.OutBack))
            .SetUpdate(true)
            .SetTarget(icon.Transform);
    }

    private void SetText(Texts which, string content)
    {
        var text = GetText(which);
        if (text is not null) text.Content = content;
    }

    private static void SetShown(Image? image, bool shown) => image?.SceneObject.SetActive(shown);
}

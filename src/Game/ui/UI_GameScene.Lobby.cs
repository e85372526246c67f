using System.Collections;
using System.Globalization;
using Flagfall.Engine;
using Flagfall.Publisher;

namespace Flagfall.Game;

// The lobby and the in-stage overlay: switching between them, the exit popup, the three upgrades with their three
// ways of paying, and the gold and ticket counters.
public sealed partial class UI_GameScene
{
    private static readonly Color _greyed = new(0.5f, 0.5f, 0.5f, 1f);

    private static readonly Texts[] _levelTexts = [Texts.UnitCountLevelText, Texts.SpawnSpeedLevelText, Texts.IncomeLevelText];
    private static readonly Texts[] _priceTexts = [Texts.UnitCountPriceText, Texts.SpawnSpeedPriceText, Texts.IncomePriceText];
    private static readonly Buttons[] _goldButtons = [Buttons.UnitCountBtn, Buttons.SpawnSpeedBtn, Buttons.IncomeBtn];
    private static readonly Buttons[] _videoButtons = [Buttons.RV_UnitCountBtn, Buttons.RV_SpawnSpeedBtn, Buttons.RV_IncomeBtn];
    private static readonly Buttons[] _ticketButtons = [Buttons.Ticket_UnitCount, Buttons.Ticket_SpawnSpeedBtn, Buttons.Ticket_IncomeBtn];
    private static readonly Images[] _priceBackgrounds = [Images.UnitCountPriceBG, Images.SpawnSpeedPriceBG, Images.IncomeBtnPriceBG];

    private Routine? _goldCounting;

    // ---- lobby, stage and exit popup ----------------------------------------------------------------

    /// <summary>Shows the counters and the lobby panel and makes the start button pressable again.</summary>
    public void ShowLobbyUI()
    {
        Show(Images.GoldTextBG, true);
        Show(Images.TicketTextBG, true);
        Show(Images.Lobby, true);
        RefreshStartLevel();
        Managers.Sound.Director?.PlayMusic(MusicTrack.Lobby);
        var start = GetButton(Buttons.StartStageButton);
        if (start is not null) start.Interactable = true;
    }

    /// <summary>Hides the counters and the lobby panel (a stage starts, or the capture tool takes the screen).</summary>
    public void CloseLobbyUI()
    {
        Show(Images.GoldTextBG, false);
        Show(Images.TicketTextBG, false);
        Show(Images.Lobby, false);
    }

    public void ShowStartStageButton() => Show(Buttons.StartStageButton, true);

    /// <summary>Locks the start button (a second press cannot start a second stage) and starts the stage.</summary>
    public void OnClickStartStageButton()
    {
        var start = GetButton(Buttons.StartStageButton);
        if (start is not null) start.Interactable = false;
        Managers.Game.StageStart();
        if (Managers.Game.currentStageObj.Exists()) Managers.Sound.Director?.PlayMusic(MusicTrack.Battle);
    }

    /// <summary>Shows the level label and the exit button, and from level index 4 on the unit counter chart; runs when
    /// the stage's opening camera move ends.</summary>
    public void ShowIngameUI()
    {
        SetText(Texts.LevelText, "Level " + Number(Managers.Game.TryLevel + 1L));
        Show(Texts.LevelText, true);
        Show(Buttons.ExitPopupBtn, true);
        if (Managers.Game.Level > 3) Show(Images.CounterImage, true);
        ShowBalanceBar(true);
        ShowDifficulty(true);
        _stageHudShown = true;
        PlaceStageHud();
    }

    public void CloseIngameUI()
    {
        Show(Texts.LevelText, false);
        Show(Buttons.ExitPopupBtn, false);
        Show(Images.CounterImage, false);
        ShowBalanceBar(false);
        ShowDifficulty(false);
        _stageHudShown = false;
    }

    public void ShowNewIslandPopup() => Managers.UI.ShowPopupUI<UI_NewIslandPopup>();

    /// <summary>Shows the exit confirmation; the battle stands still behind it.</summary>
    public void ShowExitPopup()
    {
        Show(Images.ExitPopup, true);
        Pause.Hold(ExitPopupHold);
    }

    /// <summary>Hides the exit confirmation; the battle goes on.</summary>
    public void CloseExitPopup()
    {
        Show(Images.ExitPopup, false);
        Pause.Release(ExitPopupHold);
    }

    /// <summary>Abandons the stage without a reward and goes back to the lobby.</summary>
    public void GoToHome()
    {
        CloseExitPopup();
        Managers.Game.GoToMain();
    }

    public void OnClickSettingButton() => Managers.UI.ShowPopupUI<UI_SettingPopup>();

    // ---- upgrades -----------------------------------------------------------------------------------

    public void FirstUpgradeUISetting()
    {
        foreach (var skill in Enum.GetValues<Define.SkillType>())
        {
            RefreshLevelText(skill);
            RefreshUpgradePrice(skill);
        }
        CheckEnoughGold();
    }

    public void RefreshLevelText(Define.SkillType type)
    {
        SetText(_levelTexts[(int)type], "Lv. " + Number(Managers.Data.GetSkillLevel(type)));
        RefreshEffectText(type);
    }

    private static readonly string[] _effectTextNames = ["UnitCountEffectText", "SpawnSpeedEffectText", "IncomeEffectText"];

    /// <summary>What the upgrade gives now and at its next level, on its card.</summary>
    private void RefreshEffectText(Define.SkillType type)
    {
        var label = Util.FindChild<Text>(SceneObject, _effectTextNames[(int)type], recursive: true);
        if (label is not null) label.Content = UpgradeEffect.Describe(type, Managers.Data.GetSkillLevel(type));
    }

    public void RefreshUpgradePrice(Define.SkillType type) =>
        SetText(_priceTexts[(int)type], Number(Managers.Data.GetSkillUpPrice(type)));

    /// <summary>Sets each upgrade's gold, ticket and video buttons from what the player can pay.</summary>
    /// <remarks>First that holds: enough gold buys with gold; else a ticket is offered; else from level 3 a video is
    /// offered; else the gold button is greyed with its price shown.</remarks>
    public void CheckEnoughGold()
    {
        var data = Managers.Data;
        foreach (var skill in Enum.GetValues<Define.SkillType>())
        {
            var i = (int)skill;
            bool canPay = false, priceShown = false, video = false, ticket = false;
            var colour = Color.White;
            if (data.Gold >= data.GetSkillUpPrice(skill)) (canPay, priceShown) = (true, true);
            else if (data.Ticket >= 1) ticket = true;
            else if (data.GetSkillLevel(skill) >= 3 && GameAds.Enabled) video = true;
            else
            {
                priceShown = true;
                colour = _greyed;
            }

            var gold = GetButton(_goldButtons[i]);
            if (gold is not null)
            {
                gold.Interactable = canPay;
                if (gold.GetComponent<Image>() is { } image) image.Color = colour;
            }
            Show(_priceBackgrounds[i], priceShown);
            Show(_videoButtons[i], video);
            Show(_ticketButtons[i], ticket);
        }
    }

    public void OnClickSkillLevelUpButton(Define.SkillType type)
    {
        Util.Haptic(1);
        Managers.Game.SkillLevelUp(type);
        RefreshLevelText(type);
        RefreshUpgradePrice(type);
    }

    /// <summary>Asks for a rewarded video; the upgrade is granted only by its reward callback. When no video can be
    /// shown the panel stays as it was and the player is told so.</summary>
    public void OnClickSkillLevelUpButton_RV(Define.SkillType type)
    {
        if (!AdsManager.ShowRewarded(() => GetUpgradeRV(type))) ShowNoVideo();
    }

    /// <summary>The reward of an upgrade video: the event, one more level of <paramref name="type"/> (read now), the texts.</summary>
    internal void GetUpgradeRV(Define.SkillType type)
    {
        SenRVEvent("Upgrade - " + type);
        Managers.Data.SaveSkillLevel_RV(type, Managers.Data.GetSkillLevel(type) + 1);
        RefreshLevelText(type);
        RefreshUpgradePrice(type);
    }

    /// <summary>Spends one ticket for one more level of <paramref name="type"/>; nothing without a ticket. No event.</summary>
    public void OnClickSkillLevelUpButton_Ticket(Define.SkillType type)
    {
        if (Managers.Data.Ticket <= 0) return;
        // The ticket and the upgrade are one write.
        using (Managers.Data.BatchSaves())
        {
            Managers.Data.UseTicket(1);
            Managers.Data.SaveSkillLevel_RV(type, Managers.Data.GetSkillLevel(type) + 1);
        }
        RefreshLevelText(type);
        RefreshUpgradePrice(type);
        RefreshTicket();
    }

    // ---- currencies ---------------------------------------------------------------------------------

    /// <summary>Shows the gold balance: counting to it from what the counter shows when <paramref name="action"/>, at once
    /// otherwise.</summary>
    /// <remarks>A new count replaces one still running (it starts from the figure shown), so the counter always ends
    /// on the latest balance; two counts running side by side could end on the older goal.</remarks>
    public void RefreshGold(bool action = true)
    {
        var gold = Managers.Data.Gold;
        if (gold == 0 || !action)
        {
            StopGoldCounting();
            SetText(Texts.GoldText, Number(gold));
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

    /// <summary>Counts the gold text from <paramref name="current"/> to <paramref name="goal"/>: after 0.8 s, at most 19
    /// coarse steps (a multiple of 10) spread over about a second, then tens and ones every 0.02 s.</summary>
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

    public void RefreshTicket() => SetText(Texts.TicketText, Number(Managers.Data.Ticket));
}

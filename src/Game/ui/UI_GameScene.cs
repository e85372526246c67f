using System.Globalization;
using Flagfall.Engine;
using Flagfall.Publisher;

namespace Flagfall.Game;

/// <summary>The game scene's one screen: the lobby with its upgrades and counters, the in-stage overlay, the exit
/// popup, the end panel with the victory roulette and the offline reward popup, all found by name below its root.</summary>
/// <remarks>
/// <para>Created by the game scene's start-up. When it is created it registers itself with the stage driver (so the
/// player data can refresh it after every change of gold, tickets, levels or prices), binds the three widget
/// enumerations, hands its raycaster to the player input, wires every button and shows the lobby.</para>
/// <para>The stage driver switches it between the lobby (<see cref="ShowLobbyUI"/>) and a stage
/// (<see cref="CloseLobbyUI"/>, then <see cref="ShowIngameUI"/>); the end panel and the offline popup are the
/// concerns of their own files. Main thread only.</para>
/// </remarks>
public sealed partial class UI_GameScene : UI_Scene, IGameScreen, IStageScreen, IOfflineGoldScreen
{
    public enum Texts
    {
        UnitCountLevelText, SpawnSpeedLevelText, IncomeLevelText,
        UnitCountPriceText, SpawnSpeedPriceText, IncomePriceText,
        GoldText,
        WinGoldText, LoseGoldText,
        LevelText,
        OfflineRewardText,
        RVGoldText,
        TicketText,
    }

    public enum Buttons
    {
        StartStageButton,
        NextStageButton,
        UnitCountBtn, SpawnSpeedBtn, IncomeBtn,
        ExitPopupBtn,
        ExitYesBtn, ExitNoBtn,
        RV_UnitCountBtn, RV_SpawnSpeedBtn, RV_IncomeBtn,
        RV_OfflineRewardBtn, OfflineRewardBtn,
        NoThanksButton, VictoryRVButton, CotinueButton,
        Ticket_UnitCount, Ticket_SpawnSpeedBtn, Ticket_IncomeBtn,
        SettingButton,
    }

    public enum Images
    {
        GoldTextBG, TicketTextBG,
        EndingBG, WinImage, LoseImage,
        ExitPopup,
        CounterImage,
        UnitCountPriceBG, SpawnSpeedPriceBG, IncomeBtnPriceBG,
        OfflineRewardPopup, OfflineRV, OfflineTicket,
        RulletArrow,
        GoldImage, TicketImage,
        Lobby,
        Ticket_UnitCount, Ticket_SpawnSpeedBtn, Ticket_IncomeBtn,
        VictoryRV, VictoryTicket,
    }

    private bool _isMoveRulletArrow;
    private float _mulValue = 4f;

    /// <summary>True while the victory roulette's arrow sweeps.</summary>
    public bool IsMoveRulletArrow => _isMoveRulletArrow;

    /// <summary>The roulette multiplier under the arrow (4 until the arrow first moves).</summary>
    public float MulValue => _mulValue;

    protected override void Awake()
    {
        Managers.Game.UI_GameScene = this;
        Bind<Text>(typeof(Texts));
        Bind<Button>(typeof(Buttons));
        Bind<Image>(typeof(Images));
        // The player input asks this raycaster whether a press lands on the screen or on the map.
        Managers.CampCon.Raycaster = GetComponent<GraphicRaycaster>();
        BindingButtonEvent();
        AwakeControls();
        Init();
    }

    // The player data must not refresh a screen that went with its scene.
    protected override void OnDestroy()
    {
        if (Managers.Exists && ReferenceEquals(Managers.Game.UI_GameScene, this)) Managers.Game.UI_GameScene = null;
    }

    /// <summary>Sets the upgrades, the counters and the lobby from the player data.</summary>
    /// <remarks>The screen's asset carries its own canvas at sorting order 0, so the base's canvas set-up is not run.</remarks>
    public override void Init()
    {
        FirstUpgradeUISetting();
        SetText(Texts.GoldText, Number(Managers.Data.Gold));
        RefreshTicket();
        ShowLobbyUI();
    }

    private void BindingButtonEvent()
    {
        Wire(Buttons.CotinueButton, OnClickNextStageButton);
        Wire(Buttons.NextStageButton, OnClickNextStageButton);
        Wire(Buttons.NoThanksButton, OnClickNextStageButton);
        Wire(Buttons.StartStageButton, OnClickStartStageButton);
        foreach (var skill in Enum.GetValues<Define.SkillType>())
        {
            var i = (int)skill;
            Wire(_goldButtons[i], () => OnClickSkillLevelUpButton(skill), boingAnim: true);
            Wire(_videoButtons[i], () => OnClickSkillLevelUpButton_RV(skill));
            Wire(_ticketButtons[i], () => OnClickSkillLevelUpButton_Ticket(skill));
        }
        Wire(Buttons.ExitPopupBtn, ShowExitPopup);
        Wire(Buttons.ExitYesBtn, GoToHome);
        Wire(Buttons.ExitNoBtn, CloseExitPopup);
        Wire(Buttons.VictoryRVButton, OnClickVictoryRV);
        Wire(Buttons.RV_OfflineRewardBtn, OnClickOfflineRewardRV);
        Wire(Buttons.OfflineRewardBtn, () => Managers.Offline.OnNormalOfflineReward());
        Wire(Buttons.SettingButton, OnClickSettingButton);
        WireRetry();
    }

    private void Wire(Buttons which, Action action, bool boingAnim = false) =>
        GetButton(which)?.AddButtonEvent(action, boingAnim);

    /// <summary>Sends the analytics event "RV" whose "RV_Type" says what a rewarded video (or ticket) paid for.</summary>
    public void SenRVEvent(string value) =>
        EventTracker.LogCustomEvent("RV", new Dictionary<string, string> { ["RV_Type"] = value });

    // ---- small helpers ----------------------------------------------------------------------------

    /// <summary>A count as the boxes show it: in full up to 999,999, then shortened so it still fits (1.2M, 2.1B),
    /// truncated so that it never shows more than there is.</summary>
    internal static string Number(long value)
    {
        var size = Math.Abs(value);
        if (size < 1_000_000) return value.ToString(CultureInfo.InvariantCulture);
        var (unit, suffix) = size < 1_000_000_000L ? (1_000_000L, "M") : size < 1_000_000_000_000L ? (1_000_000_000L, "B") : (1_000_000_000_000L, "T");
        var sign = value < 0 ? "-" : "";
        var whole = size / unit;
        if (whole >= 100) return sign + whole.ToString(CultureInfo.InvariantCulture) + suffix;
        var tenths = size / (unit / 10) % 10;
        return sign + whole.ToString(CultureInfo.InvariantCulture) + (tenths == 0 ? "" : "." + tenths.ToString(CultureInfo.InvariantCulture)) + suffix;
    }

    private void SetText(Texts which, string content)
    {
        var text = GetText(which);
        if (text is not null) text.Content = content;
    }

    private void Show(Images which, bool shown) => GetImage(which)?.SceneObject.SetActive(shown);

    private void Show(Buttons which, bool shown) => GetButton(which)?.SceneObject.SetActive(shown);

    private void Show(Texts which, bool shown) => GetText(which)?.SceneObject.SetActive(shown);
}

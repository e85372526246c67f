using System.Collections;
using System.Numerics;
using Flagfall.Engine;
using Flagfall.Publisher;

namespace Flagfall.Game;

// The end of a stage: the win panel with the victory roulette and its bonus, the lose panel, and the coin and ticket
// bursts that fly to the counters (the offline reward and the new-island gift use them too).
public sealed partial class UI_GameScene
{
    /// <summary>The arrow bounces between −<see cref="RulletEdge"/> and +<see cref="RulletEdge"/> (anchored x).</summary>
    public const float RulletEdge = 330f;

    /// <summary>The arrow's speed in canvas units per second of game time.</summary>
    public const float RulletSpeed = 800f;

    /// <summary>Outer edges of the multiplier zones, from the centre: ×4 to 53, ×3 to 149, ×2 to 259, ×1.5 to 340.</summary>
    public static readonly (float Edge, float Multiplier)[] RulletZones = [(53f, 4f), (149f, 3f), (259f, 2f), (340f, 1.5f)];

    /// <summary>Coins (or tickets) in one burst, one per frame.</summary>
    public const int EffectCount = 30;

    public const string GoldEffectName = "GoldEffect";
    public const string TicketEffectName = "TicketEffect";

    private Routine? _rullet;
    private double _burstUntil = double.NegativeInfinity;

    // The win reward the roulette's text multiplies, taken when it starts; the bonus is paid from it, whatever gold
    // credits arrive before the video ends. None until a roulette has started.
    private int? _rulletMoney;

    // Set by the payout, cleared when a win panel opens: one bonus per win, however many rewards arrive.
    private bool _victoryBonusPaid;

    /// <summary>Opens the end panel for a win or a loss; the stage driver has already paid the reward.</summary>
    public void ShowEndingUI(bool isWin)
    {
        Show(Images.EndingBG, true);
        Managers.Sound.Director?.Play(isWin ? SoundEffect.Victory : SoundEffect.Defeat);
        if (isWin) ShowWinUI();
        else ShowLoseUI();
        Show(Buttons.NextStageButton, true);
        ShowStageSummary(isWin);
    }

    public void ShowStageClear() => ShowEndingUI(true);

    public void ShowLose() => ShowEndingUI(false);

    public void ShowWinUI()
    {
        Show(Buttons.NoThanksButton, true);
        Show(Buttons.VictoryRVButton, true);
        Show(Buttons.CotinueButton, false);
        Show(Images.WinImage, true);
        SetText(Texts.WinGoldText, "x " + Number(Managers.Data.GetAddGoldValue()));
        Show(Images.GoldTextBG, true);
        Show(Images.TicketTextBG, true);
        GetGoldEffect();
        var ticket = Managers.Data.Ticket > 0;
        Show(Images.VictoryTicket, ticket);
        Show(Images.VictoryRV, !ticket);
        _victoryBonusPaid = false;
        StopRoutine(_rullet);
        _rullet = StartRoutine(MoveVitoryRulletArrow());
        // Without ads and without a ticket nothing can pay the bonus: the panel offers only the way on.
        // A cleared stage won again pays a fixed amount: no roulette.
        var bonusOffered = !Managers.Game.PlayingAgain && (ticket || GameAds.Enabled);
        ShowRoulette(bonusOffered);
        if (!bonusOffered)
        {
            Show(Buttons.NoThanksButton, false);
            Show(Buttons.VictoryRVButton, false);
            Show(Buttons.CotinueButton, true);
        }
    }

    private static readonly string[] _rouletteParts = ["BonusTitle", "RulletFrame", "RulletBar"];

    private void ShowRoulette(bool shown)
    {
        var win = GetImage(Images.WinImage);
        if (win is null) return;
        foreach (var name in _rouletteParts) Util.FindChild(win.SceneObject, name, recursive: true)?.SetActive(shown);
    }

    public void ShowLoseUI()
    {
        Show(Images.LoseImage, true);
        SetText(Texts.LoseGoldText, "x " + Number(Managers.Data.GetAddGoldValue()));
    }

    /// <summary>The victory roulette: the arrow sweeps ±330 at 800 units a second of game time while
    /// <see cref="IsMoveRulletArrow"/> holds, and the bonus text follows the zone under it.</summary>
    /// <remarks>Each frame moves the arrow and sets the multiplier and the text together, before the frame is drawn, so
    /// a press always pays what the player saw. The arrow starts in the centre, so the bonus starts at ×4.</remarks>
    public IEnumerator MoveVitoryRulletArrow()
    {
        var dir = 1f;
        var arrow = GetImage(Images.RulletArrow)?.RectTransform;
        _isMoveRulletArrow = true;
        arrow?.SetPositionX(0f);
        var money = Managers.Data.GetAddGoldValue();
        _rulletMoney = money;
        _mulValue = RulletMultiplier(0f, _mulValue);
        ShowRulletBonus(money);
        yield return Util.WaitGet(0.1f);
        while (_isMoveRulletArrow && arrow is not null)
        {
            var x = arrow.AnchoredPosition.X + RulletSpeed * dir * Time.DeltaTime;
            arrow.SetPositionX(x);
            var a = MathF.Abs(x);
            if (a > RulletEdge)
            {
                arrow.SetPositionX(RulletEdge * dir);
                dir = -dir;
            }
            var before = _mulValue;
            _mulValue = RulletMultiplier(a, _mulValue);
            if (_mulValue != before) Managers.Sound.Director?.Play(SoundEffect.RouletteTick);
            ShowRulletBonus(money);
            yield return null;
        }
        _rullet = null;
    }

    private void ShowRulletBonus(int money) =>
        SetText(Texts.RVGoldText, Number(DataManager.TruncateToInt(_mulValue * money)) + "G");

    /// <summary>The multiplier of the zone at distance <paramref name="a"/> from the bar's centre; past the last zone
    /// the <paramref name="previous"/> one stays.</summary>
    public static float RulletMultiplier(float a, float previous)
    {
        foreach (var (edge, multiplier) in RulletZones)
            if (a <= edge) return multiplier;
        return previous;
    }

    /// <summary>Freezes the roulette, then pays the bonus for a ticket at once or asks for a rewarded video.</summary>
    public void OnClickVictoryRV()
    {
        if (_isMoveRulletArrow) Managers.Sound.Director?.Play(SoundEffect.RouletteStop);
        _isMoveRulletArrow = false;
        if (Managers.Data.Ticket > 0)
        {
            // The ticket and the bonus are one write.
            using (Managers.Data.BatchSaves())
            {
                Managers.Data.UseTicket(1);
                GetVictoryRV();
            }
            return;
        }
        // No video now: nothing is paid, the frozen bonus and both buttons stay, and the player is told.
        if (!AdsManager.ShowRewarded(GetVictoryRV)) ShowNoVideo();
    }

    /// <summary>Pays the roulette bonus (the frozen multiplier times the win reward the roulette showed) and leaves only
    /// the continue button; a second payout for the same win pays nothing.</summary>
    /// <remarks>The reward is the one the roulette started with, not the last gold credit: a credit that arrives while
    /// the video plays (the new-island gift, the offline reward) does not change the bonus the player saw.</remarks>
    public void GetVictoryRV()
    {
        if (_victoryBonusPaid) return;
        _victoryBonusPaid = true;
        SenRVEvent("Victory Reward");
        GetGoldEffect();
        var data = Managers.Data;
        data.AddGold(true, DataManager.TruncateToInt(_mulValue * (_rulletMoney ?? data.GetAddGoldValue())));
        Show(Buttons.NoThanksButton, false);
        Show(Buttons.VictoryRVButton, false);
        Show(Buttons.CotinueButton, true);
    }

    /// <summary>Leaves the end panel for the lobby.</summary>
    public void OnClickNextStageButton()
    {
        CloseEndingUI();
        Managers.Game.GoToMain();
    }

    public void CloseEndingUI()
    {
        _isMoveRulletArrow = false;
        Show(Images.EndingBG, false);
        Show(Images.WinImage, false);
        Show(Images.LoseImage, false);
    }

    /// <summary>Flies <see cref="EffectCount"/> coins from around the centre to the gold icon, one more each frame.</summary>
    public void GetGoldEffect() => Burst(GoldEffectName, Images.GoldImage);

    /// <summary>Flies <see cref="EffectCount"/> tickets from around the centre to the ticket icon.</summary>
    public void GetTicketEffect() => Burst(TicketEffectName, Images.TicketImage);

    private void Burst(string asset, Images icon)
    {
        var target = GetImage(icon);
        if (target is null) return;
        Managers.Sound.Director?.Play(SoundEffect.Coins);
        // Thirty frames of launches, then a second of flight (real time is enough to cover both).
        _burstUntil = Time.RealtimeSinceStartup + 2.0;
        StartRoutine(BurstCo(asset, target.Transform.Position));
    }

    private IEnumerator BurstCo(string asset, Vector2 target)
    {
        var random = Runtime.Services.Random;
        for (var i = 0; i < EffectCount; i++)
        {
            var go = Managers.Resource.Instantiate(asset, Transform);
            if (go is not null)
            {
                go.SetActive(true);
                // A pooled object keeps its world scale when it is re-parented; under the canvas it must be 1.
                go.Transform.LocalScale = Vector2.One;
                go.GetRectTransform().AnchoredPosition = new Vector2(random.Range(-200, 200), random.Range(-200, 200));
                var flying = go;
                go.Transform.DoMove(target, 1f).SetEase(Ease.InBack).OnComplete(() => Managers.Resource.Destroy(flying));
            }
            yield return null;
        }
    }
}

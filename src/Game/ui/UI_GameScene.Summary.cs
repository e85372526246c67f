using Flagfall.Engine;

namespace Flagfall.Game;

// Reading the battle: the balance bar along the top of a stage, and the summary of the stage on the end panels with
// the hint and the retry button after a defeat.
public sealed partial class UI_GameScene
{
    /// <summary>The lose card's hint while the stage has left no record to draw one from.</summary>
    public const string DefaultLoseHint = "Upgrades make your next try stronger.";

    /// <summary>The name of the lose card's retry button.</summary>
    public const string RetryButtonName = "LoseRetryButton";

    private BalanceBar? _balanceBar;
    private StageSummary? _winSummary;
    private StageSummary? _loseSummary;

    /// <summary>The balance-of-power bar of the in-stage overlay.</summary>
    public BalanceBar? BalanceBar => _balanceBar ??= Util.FindChild<BalanceBar>(SceneObject, BalanceBar.ObjectName, recursive: true);

    /// <summary>The hint the lose card shows now.</summary>
    public BattleHint? LastHint { get; private set; }

    private void ShowBalanceBar(bool shown)
    {
        var bar = BalanceBar;
        if (bar is null) return;
        if (shown) bar.Snap();
        bar.SceneObject.SetActive(shown);
    }

    private void WireRetry()
    {
        var lose = GetImage(Images.LoseImage);
        Util.FindChild<Button>(lose?.SceneObject, RetryButtonName, recursive: true)?.AddButtonEvent(RetryStage);
    }

    /// <summary>Fills the summary of the card that opens; after a defeat also the hint.</summary>
    private void ShowStageSummary(bool isWin)
    {
        ShowBalanceBar(false);
        var stats = Managers.Game.Stats;
        var card = GetImage(isWin ? Images.WinImage : Images.LoseImage)?.SceneObject;
        var summary = isWin
            ? _winSummary ??= Util.FindChild<StageSummary>(card, StageSummary.ObjectName, recursive: true)
            : _loseSummary ??= Util.FindChild<StageSummary>(card, StageSummary.ObjectName, recursive: true);
        summary?.Show(stats, markTurn: !isWin);
        if (isWin) return;
        LastHint = stats.HasEnded ? BattleHint.From(stats) : null;
        var hint = Util.FindChild<Text>(card, "LoseHint", recursive: true);
        if (hint is not null) hint.Content = LastHint?.Text ?? DefaultLoseHint;
    }
}

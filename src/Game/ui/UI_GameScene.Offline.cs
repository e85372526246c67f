using Flagfall.Engine;
using Flagfall.Publisher;

namespace Flagfall.Game;

// The offline reward popup: shown once per launch when the time away is worth more than 10 gold.
public sealed partial class UI_GameScene
{
    /// <summary>Opens the offline reward popup for <paramref name="value"/> gold, with the ticket mark on the bonus
    /// button when the player holds a ticket and the video mark otherwise.</summary>
    public void ShowOfflinePopup(int value)
    {
        SetText(Texts.OfflineRewardText, "x " + Number(value));
        Show(Images.OfflineRewardPopup, true);
        var ticket = Managers.Data.Ticket > 0;
        Show(Images.OfflineTicket, ticket);
        Show(Images.OfflineRV, !ticket);
        // Without ads and without a ticket the tripling button could do nothing: only the plain claim is offered.
        Show(Buttons.RV_OfflineRewardBtn, ticket || GameAds.Enabled);
    }

    /// <summary>The tripled payout: for a ticket at once (no event), otherwise only by a rewarded video's reward.</summary>
    public void OnClickOfflineRewardRV()
    {
        if (Managers.Data.Ticket > 0)
        {
            // The ticket and the payout are one write.
            using (Managers.Data.BatchSaves())
            {
                Managers.Data.UseTicket(1);
                Managers.Offline.OnRVOfflineReward();
            }
            return;
        }
        // No video now: the popup stays as it was (the plain claim still works) and the player is told.
        if (!AdsManager.ShowRewarded(GetOfflineRV)) ShowNoVideo();
    }

    /// <summary>The reward of the offline video: the event, then the tripled payout.</summary>
    internal void GetOfflineRV()
    {
        SenRVEvent("Offline Reward");
        Managers.Offline.OnRVOfflineReward();
    }

    /// <summary>Removes the popup for the rest of the run (so only one payout is possible) and flies coins to the counter.</summary>
    public void CloseOfflinePoupup()
    {
        var popup = GetImage(Images.OfflineRewardPopup);
        if (popup.Exists()) popup!.SceneObject.Destroy();
        GetGoldEffect();
    }

    /// <summary>True while the offline reward popup exists and is shown.</summary>
    public bool IsOfflinePopupShown => GetImage(Images.OfflineRewardPopup) is { } p && p.Exists() && p.SceneObject.ActiveSelf;
}

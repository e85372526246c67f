using System.Collections;
using Flagfall.Engine;

namespace Flagfall.Game;

/// <summary>Applies a <see cref="CaptureDirector"/> mode in the game scene once the screen is up, through the game's
/// own operations: the stage is started as the start button starts it and ended as the judging ends it.</summary>
public sealed class CaptureRun : Behaviour
{
    public string Mode = "lobby";

    protected override void Start() => StartRoutine(Apply());

    private IEnumerator Apply()
    {
        while (!Managers.Game.UI_GameScene.Exists()) yield return null;
        var screen = Managers.Game.UI_GameScene!;
        if (Mode is "lobby" or "offline") yield break;
        if (Mode == "settings")
        {
            screen.OnClickSettingButton();
            yield break;
        }
        if (Mode is "banner" or "interstitial" or "rewarded")
        {
            ShowAds(Mode);
            yield break;
        }

        screen.OnClickStartStageButton();
        while (!Managers.Game.IsStageStart)
        {
            // A stage that did not load leaves the lobby up: nothing more to stage.
            if (!Managers.Game.currentStageObj.Exists()) yield break;
            yield return null;
        }
        switch (Mode)
        {
            case "win":
                yield return Util.WaitGet(1f);
                Managers.Game.StageVictory();
                break;
            case "lose":
                yield return Util.WaitGet(1f);
                Managers.Game.StageOver();
                break;
            case "exit":
                screen.ShowExitPopup();
                break;
            case "pause":
                yield return Util.WaitGet(1f);
                screen.OpenPauseMenu();
                break;
            case "promo":
                yield return Promo(screen);
                break;
            case "forecast":
                yield return HeldDrag();
                break;
        }
    }

    // A drag held over an enemy camp: pressed on the player's first camp, swept over a second one when there is one,
    // and hovered over the enemy camp nearest to the first.
    private IEnumerator HeldDrag()
    {
        Managers.EnemyCon.StopEnemyAICo();
        yield return Util.WaitGet(3f);
        var camps = Managers.Game.currentStageObj!.GetComponentsInChildren<Camp>();
        var mine = camps.Where(c => c.TeamIndex == 1).ToList();
        var theirs = camps.Where(c => c.TeamIndex >= 2).ToList();
        if (mine.Count == 0 || theirs.Count == 0) yield break;
        var from = mine[0].Transform.Position;
        var target = theirs.OrderBy(c => System.Numerics.Vector2.Distance(c.Transform.Position, from)).First();
        var camera = Camera.MainOf(Runtime)!;
        var pointer = Runtime.Pointer;
        pointer.Press(camera.WorldToScreen(from));
        yield return null;
        if (mine.Count > 1)
        {
            pointer.MoveTo(camera.WorldToScreen(mine[1].Transform.Position));
            yield return null;
        }
        pointer.MoveTo(camera.WorldToScreen(target.Transform.Position + new System.Numerics.Vector2(0.15f, -0.1f)));
    }

    // What the window draws for the ad services, staged without them: nothing is paid for a card shown this way.
    private static void ShowAds(string mode)
    {
        var presenter = Publisher.Vendors.AdPresenters.Current;
        if (presenter is null) return;
        switch (mode)
        {
            case "banner":
                presenter.ShowBanner(7);
                presenter.ShowAudioAdLogo(12f, 150f, 64f);
                break;
            case "interstitial":
                presenter.ShowFullscreen(Publisher.Vendors.AdPresentationKind.Interstitial, 15f, _ => { });
                break;
            case "rewarded":
                presenter.ShowFullscreen(Publisher.Vendors.AdPresentationKind.Rewarded, 15f, _ => { });
                break;
        }
    }

    // The promotional battle: the enemy AI gives way to the alternating attacks, the level caption pops, and while the
    // pointer is held an arrow runs from the player's first camp to it.
    private IEnumerator Promo(UI_GameScene screen)
    {
        Managers.EnemyCon.StopEnemyAICo();
        screen.CloseIngameUI();
        // The first stage's guide would hold the enemy back and show its hand over the footage.
        foreach (var guide in Managers.Game.currentStageObj!.GetComponentsInChildren<Stage0_Tutorial>()) guide.SceneObject.Destroy();
        var brask = SceneObject.AddComponent<CPIController_Brask>();

        var caption = UIObject.Create(Runtime, "PromoCaption", screen.Transform);
        var rect = caption.GetRectTransform();
        rect.AnchorMin = rect.AnchorMax = new System.Numerics.Vector2(0.5f, 0.72f);
        rect.SizeDelta = new System.Numerics.Vector2(600, 160);
        var text = caption.AddComponent<Text>();
        text.FontSize = 96;
        text.Bold = true;
        text.Color = Art.Ink;
        text.Alignment = TextAnchor.MiddleCenter;
        text.RaycastTarget = false;
        text.HorizontalOverflow = HorizontalWrapMode.Overflow;
        var ui = caption.AddComponent<CPI_UI>();
        ui.levelText = text;
        ui.ShowLevelText(Managers.Game.TryLevel + 1);

        var line = SceneObject.AddComponent<LineRenderer>();
        line.SortingOrder = 400;
        line.StartColor = line.EndColor = Managers.Data.TeamColor(1);
        line.Enabled = false;
        var arrow = SceneObject.AddComponent<DrawArrowTest>();
        arrow.arrowLine = line;
        Camp? from = null;
        foreach (var camp in Managers.Game.currentStageObj!.GetComponentsInChildren<Camp>())
            if (camp.TeamIndex == 1) { from = camp; break; }
        if (from is not null) arrow.startPosition = from.Transform.Position;

        yield return null;
        brask.StartAttacking();
        while (Managers.Game.currentStageObj.Exists())
        {
            line.Enabled = Runtime.Pointer.IsHeld && from is not null;
            if (line.Enabled) arrow.DrawArrow();
            yield return null;
        }
    }
}

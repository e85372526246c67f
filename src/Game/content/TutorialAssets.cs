using System.Numerics;
using Flagfall.Engine;

namespace Flagfall.Game;

/// <summary>The tutorial assets: "Stage0_Tutorial", "Stage3_Tutorial" and "Stage4_Tutorial" (an object carrying its
/// component, placed by the stage files), the hand "TutorialHand", and the two pausing popups "SpearTutoPopup" and
/// "CounterPopup" with their exit buttons.</summary>
/// <remarks>The hand is a world object (it moves between camps) with its finger tip at its origin, hidden until the
/// guide shows it. The popups are UI objects that fill the game screen they are put under.</remarks>
internal static class TutorialAssets
{
    public static void Register(Assets assets)
    {
        Add(assets, new Prefab(nameof(Stage0_Tutorial), root => root.AddComponent<Stage0_Tutorial>()));
        Add(assets, new Prefab(nameof(Stage3_Tutorial), root => root.AddComponent<Stage3_Tutorial>()));
        Add(assets, new Prefab(nameof(Stage4_Tutorial), root => root.AddComponent<Stage4_Tutorial>()));
        Add(assets, Hand());
        Add(assets, SpearPopup());
        Add(assets, CounterPopup());
    }

    private static void Add(Assets assets, Prefab prefab) => assets.Register(prefab.Name, prefab);

    private static Prefab Hand() => new(Stage0_Tutorial.HandName, root =>
    {
        var renderer = root.AddComponent<SpriteRenderer>();
        renderer.Sprite = ScreenArt.WorldHand;
        renderer.SortingOrder = 500;
        root.SetActive(false);
    });

    private static Prefab SpearPopup() => UIObject.CreatePrefab(Stage3_Tutorial.PopupName, root =>
    {
        root.GetRectTransform().StretchToParent();
        UiKit.Dim("Dim", root.Transform);
        var card = UiKit.Card("SpearPanel", root.Transform, new Vector2(860, 980), "NEW UNIT: SPEAR", Art.Purple);
        var t = card.Transform;
        var badge = UiKit.Node("SpearBadge", t, new Vector2(0.5f, 0.5f), new Vector2(0, 170), new Vector2(260));
        UiKit.Image(badge, Art.Circle, Art.Purple);
        UiKit.Image(UiKit.Node("SpearIcon", badge.Transform, new Vector2(0.5f, 0.5f), new Vector2(0, 6), new Vector2(150)), ScreenArt.Spear, Color.White);
        UiKit.Label("SpearText", t, new Vector2(0.5f, 0.5f), new Vector2(0, -60), new Vector2(780, 160), "Spears beat swords.\nSend them against sword camps!", 50, Art.Ink, bold: false);
        UiKit.PillButton(Stage3_Tutorial.ExitName, t, new Vector2(0.5f, 0f), new Vector2(0, 130), new Vector2(480, 150), Art.Green, "GOT IT", 68);
    });

    private static Prefab CounterPopup() => UIObject.CreatePrefab(Stage4_Tutorial.PopupName, root =>
    {
        root.GetRectTransform().StretchToParent();
        UiKit.Dim("Dim", root.Transform);
        var card = UiKit.Card("CounterPanel", root.Transform, new Vector2(860, 1040), "WHO BEATS WHO", Art.Blue);
        var t = card.Transform;
        var chart = UiKit.Node("Chart", t, new Vector2(0.5f, 0.5f), new Vector2(0, 110), new Vector2(700, 420));
        UiKit.Image(chart, Art.Panel, new Color(0.93f, 0.89f, 0.8f, 1f), Art.PanelBorder);
        GameScreenAssets.CounterRow(chart.Transform, 95, ScreenArt.Spear, ScreenArt.SwordIcon, 1.35f);
        GameScreenAssets.CounterRow(chart.Transform, 0, ScreenArt.Bow, ScreenArt.Spear, 1.35f);
        GameScreenAssets.CounterRow(chart.Transform, -95, ScreenArt.SwordIcon, ScreenArt.Bow, 1.35f);
        UiKit.Label("CounterText", t, new Vector2(0.5f, 0.5f), new Vector2(0, -215), new Vector2(800, 130), "Spears beat swords, bows beat spears,\nswords beat bows.", 44, Art.Ink, bold: false);
        UiKit.PillButton(Stage4_Tutorial.ExitName, t, new Vector2(0.5f, 0f), new Vector2(0, 120), new Vector2(480, 150), Art.Green, "GOT IT", 68);
    });
}

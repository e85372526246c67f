using System.Numerics;
using Flagfall.Engine;
using static Flagfall.Game.Tests.Ui.Ads.AdScreenKit;
using static Flagfall.Game.Tests.Ui.ScreenKit;

namespace Flagfall.Game.Tests.Ui;

/// <summary>Every stage of the world, once its camera has come in, frames every camp whole in the 540×960 view: no part
/// of a camp (base, flag, weapon badge, count plate, MAX tag, the ring of a selected camp) lies under the home button,
/// the balance bar or the banner along the bottom, or past the view's sides.</summary>
public class StageFramingTests
{
    // The second-pass variants are played once the world's last stage is behind the player.
    public static TheoryData<string> Stages()
    {
        var stages = new TheoryData<string>();
        for (var i = 0; i <= 34; i++) stages.Add("Stage" + i);
        for (var i = 0; i <= 4; i++) stages.Add("Stage" + i + "_1");
        return stages;
    }

    [Theory]
    [MemberData(nameof(Stages))]
    public void Every_camp_lies_whole_between_the_top_row_and_the_banner(string stage)
    {
        var variant = stage.EndsWith("_1", StringComparison.Ordinal);
        var level = int.Parse(stage["Stage".Length..].Replace("_1", ""), System.Globalization.CultureInfo.InvariantCulture);
        using var game = new GameFixture(Store(more: [("Level", level), ("TryLevel", variant ? 35 + level : level)]));
        var presenter = GameAdPresenter.Install(game.Runtime);
        presenter.ShowBanner(7);
        game.Step(2);
        Press("StartStageButton");
        for (var i = 0; i < 900 && !(Managers.Game.IsStageStart && Shown("LevelText")); i++) game.Step();
        Assert.True(Managers.Game.IsStageStart && Shown("LevelText"), "the stage did not start");
        Assert.Equal(stage, Managers.Game.StageAssetName);

        // Every camp selected at once: the ring under each grows to its full size.
        var camps = Managers.Game.currentStageObj!.GetComponentsInChildren<Camp>().ToList();
        foreach (var camp in camps) camp.IsSelected = true;
        game.StepSeconds(0.6);

        var covers = new (string Name, Rect Rect)[]
        {
            ("the home button", ScreenRect(Node("ExitPopupBtn"))),
            ("the balance bar", ScreenRect(Node("BalanceBar"))),
            ("the banner", ScreenRect(Util.FindChild(presenter.Banner!.SceneObject, "BannerStrip", recursive: true)!)),
        };
        Assert.Equal(910f, covers[2].Rect.Y);
        var camera = Camera.MainOf(game.Runtime)!;
        Assert.True(camps.Count >= 3, "the stage's camps were not found");
        foreach (var camp in camps)
        {
            var drawn = DrawnExtent(camp, camera);
            var where = $"{stage} {camp.SceneObject.Name} at {camp.Transform.Position} drawn at {drawn}";
            Assert.True(drawn.X >= 0f && drawn.XMax <= 540f && drawn.Y >= 0f && drawn.YMax <= 960f, where + " is cut by the view's edge");
            foreach (var (name, rect) in covers)
                Assert.False(Overlap(drawn, rect), $"{where} lies under {name} {rect}");
            FullTagReads(camp, camera, where);
        }

        // The billboard stands whole in view on open ground, and neither the caption nor the chart hides it.
        if (Managers.Game.currentStageObj!.GetComponent<Stage>()!.AdSlotAnchor is null) return;
        var bounds = Managers.Game.AdSlot!.SceneObject.GetComponent<Billboard>()!.Bounds;
        var (a, b) = (camera.WorldToScreen(bounds.Min), camera.WorldToScreen(bounds.Max));
        var board = Rect.MinMax(Vector2.Min(a, b), Vector2.Max(a, b));
        Assert.True(board.X >= 0f && board.XMax <= 540f && board.Y >= 0f && board.YMax <= 960f, $"{stage}'s billboard {board} is cut by the view's edge");
        foreach (var (name, rect) in covers) Assert.False(Overlap(board, rect), $"{stage}'s billboard {board} lies under {name} {rect}");
        foreach (var camp in camps)
            Assert.False(Overlap(board, DrawnExtent(camp, camera)), $"{stage}'s billboard {board} stands under {camp.SceneObject.Name}");
        foreach (var overlay in new[] { "LevelText", UI_GameScene.DifficultyPlateName, "CounterImage" })
            if (Shown(overlay)) Assert.False(Overlap(board, ScreenRect(Node(overlay))), $"{overlay} hides {stage}'s billboard {board}");
    }

    // The MAX tag's word is as large as the count and lies on its back, which keeps clear of the plate, the badge, the
    // pole and the flag.
    private static void FullTagReads(Camp camp, Camera camera, string where)
    {
        var tag = camp.Transform.Find("FullTag")!;
        var word = tag.SceneObject.GetComponentInChildren<WorldText>(includeInactive: true)!;
        var count = Util.FindChild(camp.SceneObject, "UnitCount")!.GetComponent<WorldText>()!;
        Assert.Equal("MAX", word.Content);
        Assert.True(word.WorldFontSize * camera.PixelsPerUnit >= 14f, $"{where}: MAX is drawn at {word.WorldFontSize * camera.PixelsPerUnit:0.#} px");
        Assert.True(count.WorldFontSize * camera.PixelsPerUnit >= 14f, $"{where}: the count is drawn at {count.WorldFontSize * camera.PixelsPerUnit:0.#} px");
        var back = Extent(tag.SceneObject.GetComponentInChildren<SpriteRenderer>(includeInactive: true)!, camera);
        var width = UIRegistry.Of(camp.SceneObject.Runtime).TextMeasurer.MeasureWidth(word.Content, word.WorldFontSize, word.Bold) * camera.PixelsPerUnit;
        var centre = camera.WorldToScreen(word.WorldPosition);
        var lettering = new Rect(centre.X - width / 2, centre.Y - word.WorldFontSize * camera.PixelsPerUnit / 2, width, word.WorldFontSize * camera.PixelsPerUnit);
        Assert.True(back.X <= lettering.X && back.Y <= lettering.Y && back.XMax >= lettering.XMax && back.YMax >= lettering.YMax, $"{where}: MAX {lettering} leaves its tag {back}");
        foreach (var name in new[] { "TextBackground", "Weapon", "Pole", "Flag", "FlagEmblem" })
        {
            var part = Extent(Util.FindChild(camp.SceneObject, name, recursive: true)!.GetComponent<SpriteRenderer>()!, camera);
            Assert.False(Overlap(back, part), $"{where}: the MAX tag {back} covers {name} {part}");
        }
    }

    private static Rect Extent(SpriteRenderer part, Camera camera)
    {
        Span<Vector2> corners = stackalloc Vector2[4];
        Assert.True(part.GetWorldCorners(corners));
        var min = new Vector2(float.PositiveInfinity);
        var max = new Vector2(float.NegativeInfinity);
        foreach (var c in corners)
        {
            var p = camera.WorldToScreen(c);
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        return Rect.MinMax(min, max);
    }

    // What the camp draws while the battle runs, its MAX tag included, in screen pixels; the ring that flashes out of a
    // fallen camp passes in a moment and may reach further.
    private static Rect DrawnExtent(Camp camp, Camera camera)
    {
        var min = new Vector2(float.PositiveInfinity);
        var max = new Vector2(float.NegativeInfinity);
        Span<Vector2> corners = stackalloc Vector2[4];
        foreach (var part in camp.SceneObject.GetComponentsInChildren<SpriteRenderer>(includeInactive: true))
        {
            if (part == camp.FallFlash || !part.GetWorldCorners(corners)) continue;
            foreach (var c in corners)
            {
                var p = camera.WorldToScreen(c);
                min = Vector2.Min(min, p);
                max = Vector2.Max(max, p);
            }
        }
        return Rect.MinMax(min, max);
    }
}

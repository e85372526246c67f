using System.Numerics;
using Flagfall.Engine;
using static Flagfall.Game.Tests.Ui.Ads.AdScreenKit;
using static Flagfall.Game.Tests.Ui.ScreenKit;

namespace Flagfall.Game.Tests.Ui;

/// <summary>Every stage of the world, once its camera has come in, frames every camp whole in the 540×960 view: no part
/// of a camp (base, flag, weapon badge, count plate, MAX tag, the ring of a selected camp) lies under the home button,
/// the balance bar or the banner, whether the banner runs along the bottom (the stage's own framing) or along the top
/// (the camera moves down and widens as far as it must), nor past the view's sides.</summary>
public class StageFramingTests
{
    private const int BottomBanner = 7, TopBanner = 1;

    // The second-pass variants are played once the world's last stage is behind the player.
    public static TheoryData<string, int> Stages()
    {
        var stages = new TheoryData<string, int>();
        foreach (var banner in new[] { BottomBanner, TopBanner })
        {
            for (var i = 0; i <= 34; i++) stages.Add("Stage" + i, banner);
            for (var i = 0; i <= 4; i++) stages.Add("Stage" + i + "_1", banner);
        }
        return stages;
    }

    [Theory]
    [MemberData(nameof(Stages))]
    public void Every_camp_lies_whole_between_the_top_row_and_the_banner(string stage, int bannerPosition)
    {
        var variant = stage.EndsWith("_1", StringComparison.Ordinal);
        var level = int.Parse(stage["Stage".Length..].Replace("_1", ""), System.Globalization.CultureInfo.InvariantCulture);
        using var game = new GameFixture(Store(more: [("Level", level), ("TryLevel", variant ? 35 + level : level)]));
        var presenter = GameAdPresenter.Install(game.Runtime);
        presenter.ShowBanner(bannerPosition);
        game.Step(2);
        Press("StartStageButton");
        for (var i = 0; i < 900 && !(Managers.Game.IsStageStart && Shown("LevelText")); i++) game.Step();
        Assert.True(Managers.Game.IsStageStart && Shown("LevelText"), "the stage did not start");
        Assert.Equal(stage, Managers.Game.StageAssetName);
        game.Step(2);
        var camera = Camera.MainOf(game.Runtime)!;
        var framed = StageLens(game.Runtime, stage);
        if (bannerPosition == BottomBanner)
        {
            // The stage file frames the stage: the camera stands where it stands in the lobby, through the file's lens.
            Assert.Equal(framed, camera.OrthographicSize, 3);
            Assert.Equal(Vector2.Zero, camera.Transform.Position);
        }
        else Assert.True(camera.OrthographicSize >= framed - 1e-3f, $"{stage} zooms in to {camera.OrthographicSize} under the top banner");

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
        Assert.Equal(bannerPosition == BottomBanner ? 910f : 0f, covers[2].Rect.Y);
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

    // The widest stage, the banner arriving at the top while it runs and leaving again: the view moves, every camp
    // clears the pushed row, a press on a camp where it is now drawn takes it, and the caption keeps off the camps.
    [Fact]
    public void A_banner_coming_to_the_top_during_a_stage_moves_the_view_and_presses_follow_it()
    {
        using var game = new GameFixture(Store(more: [("Level", 33), ("TryLevel", 33)]));
        var presenter = GameAdPresenter.Install(game.Runtime);
        game.Step(2);
        Press("StartStageButton");
        for (var i = 0; i < 900 && !(Managers.Game.IsStageStart && Shown("LevelText")); i++) game.Step();
        Assert.True(Managers.Game.IsStageStart, "the stage did not start");
        var camera = Camera.MainOf(game.Runtime)!;
        // No banner: the stage's own framing.
        Assert.Equal(12.2f, camera.OrthographicSize, 3);
        Assert.Equal(Vector2.Zero, camera.Transform.Position);

        presenter.ShowBanner(0);
        game.Step(3);
        Assert.True(camera.Transform.Position.Y > 0f, $"the view did not move for the top banner: {camera.Transform.Position}");
        var camps = Managers.Game.currentStageObj!.GetComponentsInChildren<Camp>().ToList();
        var covers = new (string Name, Rect Rect)[]
        {
            ("the home button", ScreenRect(Node("ExitPopupBtn"))),
            ("the balance bar", ScreenRect(Node("BalanceBar"))),
            ("the banner", ScreenRect(Util.FindChild(presenter.Banner!.SceneObject, "BannerStrip", recursive: true)!)),
            ("the caption", ScreenRect(Node("LevelText"))),
        };
        foreach (var camp in camps)
        {
            var drawn = DrawnExtent(camp, camera);
            Assert.True(drawn.X >= 0f && drawn.XMax <= 540f && drawn.Y >= 0f && drawn.YMax <= 960f, $"{camp.SceneObject.Name} {drawn} is cut by the view's edge");
            foreach (var (name, rect) in covers) Assert.False(Overlap(drawn, rect), $"{camp.SceneObject.Name} {drawn} lies under {name} {rect}");
        }

        var mine = camps.First(c => c.TeamIndex == 1);
        game.Runtime.Pointer.Press(camera.WorldToScreen(mine.Transform.Position));
        game.Step(2);
        Assert.True(mine.IsSelected, "a press where the camp is drawn did not take it");
        game.Runtime.Pointer.Release();
        game.Step(2);

        presenter.HideBanner();
        game.Step(3);
        Assert.Equal(12.2f, camera.OrthographicSize, 3);
        Assert.Equal(Vector2.Zero, camera.Transform.Position);

        // Back to the lobby under the top banner: the camera comes home with the lobby's lens.
        presenter.ShowBanner(2);
        game.Step(3);
        Assert.True(camera.Transform.Position.Y > 0f, "the view did not move for the top banner again");
        Managers.Game.GoToMain();
        game.StepSeconds(2);
        Assert.True(Shown("StartStageButton"), "the lobby did not come back");
        Assert.Equal(55f, camera.OrthographicSize, 3);
        Assert.Equal(Vector2.Zero, camera.Transform.Position);
    }

    private static float StageLens(Runtime runtime, string stage)
    {
        Assert.True(StageContent.TryLoad(Assets.Of(runtime), stage, out var definition, out var error), error);
        return definition!.CameraSize;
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
        Assert.True(part.TryGetScreenRect(camera, out var box));
        return box;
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

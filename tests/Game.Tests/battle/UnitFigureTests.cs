using System.Numerics;
using Flagfall.Engine;

namespace Flagfall.Game.Tests.Battle;

public class UnitFigureTests
{
    private static BattleFixture TwoCamps(bool colorBlind = false) =>
        new BattleFixture(colorBlind: colorBlind).Camp("P", -5, 0, 1).Camp("E", 5, 0, 2).Begin();

    private static UnitFigure FigureOf(Unit unit) => unit.GetComponent<UnitFigure>()!;

    private static int DrawnOf(Unit unit, RenderRegistry registry) =>
        registry.Sprites.ToArray().Count(r => r.Transform == unit.Transform || r.Transform.Parent == unit.Transform);

    [Fact]
    public void A_marching_unit_draws_one_figure_and_its_parts_come_back_to_fight_and_to_die()
    {
        using var battle = TwoCamps();
        var registry = RenderRegistry.Of(battle.Runtime);
        var sword = battle.Spawn(Define.UnitType.Sword, 1, new Vector2(0, 0), battle["E"]);
        var enemy = battle.Spawn(Define.UnitType.Spear, 2, new Vector2(0.6f, 0), battle["P"]);
        Assert.True(FigureOf(sword).Whole);
        Assert.Equal(1, DrawnOf(sword, registry));
        Assert.StartsWith("FigureSword1_", FigureOf(sword).Renderer!.Sprite!.Name);
        Assert.All(sword.Sprites.ToArray(), part => Assert.False(part!.Enabled));

        // Walking up to the paired enemy only bobs: still one picture.
        sword.SearchEnemy();
        Assert.Equal(UnitState.Match, sword.State);
        Assert.True(FigureOf(sword).Whole);

        // Fighting: the still shadow, body and hat are one picture, the swinging blade and the hand each their own.
        sword.ChangeFightMode();
        Assert.Equal(UnitFigurePose.Torso, FigureOf(sword).Pose);
        Assert.Equal(3, DrawnOf(sword, registry));
        Assert.StartsWith("TorsoSword1_", FigureOf(sword).Renderer!.Sprite!.Name);
        Assert.True(sword.Sprites[3]!.Enabled && sword.Sprites[4]!.Enabled);

        // The winner marches on as one picture again; the fallen shows its parts while it tips over and fades.
        enemy.TakeDamage(enemy.HP - 1);
        sword.Attack();
        Assert.Equal(UnitState.Move, sword.State);
        Assert.True(FigureOf(sword).Whole);
        Assert.Equal(1, DrawnOf(sword, registry));
        Assert.Equal(UnitState.Die, enemy.State);
        Assert.Equal(UnitFigurePose.Parts, FigureOf(enemy).Pose);
        Assert.Equal(5, DrawnOf(enemy, registry));
        Assert.False(FigureOf(enemy).Renderer!.Enabled);
    }

    [Theory]
    [InlineData(Define.UnitType.Sword, 3)]  // the blade swings over the hat: torso, blade, hand
    [InlineData(Define.UnitType.Spear, 3)]  // spear and hand thrust: torso, spear, hand
    [InlineData(Define.UnitType.Bow, 2)]    // only the hand draws the string: torso with the bow, hand
    public void A_fighter_draws_its_still_parts_as_one_picture_under_the_parts_its_attack_moves(Define.UnitType type, int drawn)
    {
        using var battle = TwoCamps();
        var unit = battle.Spawn(type, 1, new Vector2(0, 0), battle["E"]);
        battle.Spawn(Define.UnitType.Sword, 2, new Vector2(0.3f, 0), battle["P"]);
        unit.SearchEnemy();
        unit.ChangeFightMode();
        unit.SortingLayer();
        Assert.Equal(drawn, DrawnOf(unit, RenderRegistry.Of(battle.Runtime)));
        var torso = FigureOf(unit).Renderer!;
        Assert.StartsWith($"Torso{type}1_", torso.Sprite!.Name);
        // Every part drawn over the torso sorts above it.
        Assert.All(unit.Sprites.ToArray().Where(p => p!.Enabled), p => Assert.True(p!.SortingOrder > torso.SortingOrder));
    }

    // The lift in pixels the bob shows in each of the first 24 frames of a march (0.4 s at 60 frames a second):
    // up to 4 pixels at 0.2 s, back to the ground at 0.4 s.
    private static readonly int[] BobFrames = [0, 1, 1, 1, 2, 2, 2, 3, 3, 3, 4, 4, 4, 3, 3, 3, 2, 2, 2, 1, 1, 1, 0, 0];

    private static int LiftShown(UnitFigure figure)
    {
        var name = figure.Renderer!.Sprite!.Name;
        return int.Parse(name[(name.LastIndexOf('_') + 1)..], System.Globalization.CultureInfo.InvariantCulture);
    }

    [Fact]
    public void A_marching_figure_rises_and_falls_through_its_pictures_every_bob_and_holds_while_time_stands_still()
    {
        using var battle = TwoCamps();
        var unit = battle.Spawn(Define.UnitType.Bow, 1, new Vector2(-3, 0), battle["E"]);
        var figure = FigureOf(unit);
        var body = unit.Transform.Find("Body")!;
        Assert.Equal(0, LiftShown(figure));
        for (var frame = 0; frame < 2 * BobFrames.Length; frame++)
        {
            battle.Step();
            Assert.Equal(BobFrames[frame % BobFrames.Length], LiftShown(figure));
            Assert.StartsWith("FigureBow1_", figure.Renderer!.Sprite!.Name);
            // The body itself stays put: the pictures bob, and no part is written a frame.
            Assert.Equal(0f, body.LocalPosition.Y);
        }

        // Paused at the top of the third bob, it stays there, and goes on from there.
        battle.Step(11);
        Assert.Equal(4, LiftShown(figure));
        battle.Runtime.Time.TimeScale = 0f;
        battle.Step(10);
        Assert.Equal(4, LiftShown(figure));
        battle.Runtime.Time.TimeScale = 1f;
        for (var frame = 11; frame < 16; frame++)
        {
            battle.Step();
            Assert.Equal(BobFrames[frame], LiftShown(figure));
        }
    }

    [Fact]
    public void A_figure_dressed_again_mid_bob_goes_on_bobbing_in_its_new_palette()
    {
        using var battle = TwoCamps();
        var unit = battle.Spawn(Define.UnitType.Bow, 1, new Vector2(-3, 0), battle["E"]);
        var figure = FigureOf(unit);
        for (var frame = 0; frame < 40; frame++)
        {
            // The palette turns over every few frames, at every height of the bob in turn.
            if (frame % 7 == 3)
            {
                Managers.Data.ColorBlindPalette = !Managers.Data.ColorBlindPalette;
                unit.ApplyTeamSprites();
            }
            battle.Step();
            var palette = Managers.Data.ColorBlindPalette ? "Cb" : "";
            Assert.Equal($"Figure{palette}Bow1_{BobFrames[frame % BobFrames.Length]}", figure.Renderer!.Sprite!.Name);
        }
        Managers.Data.ColorBlindPalette = false;
    }

    [Fact]
    public void A_figure_back_from_a_fight_or_from_its_pool_starts_its_bob_from_the_ground()
    {
        using var battle = TwoCamps();
        var sword = battle.Spawn(Define.UnitType.Sword, 1, new Vector2(-3, 0), battle["E"]);
        var figure = FigureOf(sword);
        void MarchAndCheck()
        {
            Assert.Equal(0, LiftShown(figure));
            for (var frame = 0; frame < BobFrames.Length; frame++)
            {
                battle.Step();
                Assert.Equal(BobFrames[frame], LiftShown(figure));
            }
        }
        // Into the bob's rise, so that a bob that went on instead of starting over shows.
        battle.Step(8);
        Assert.Equal(3, LiftShown(figure));

        var enemy = battle.Spawn(Define.UnitType.Spear, 2, sword.Transform.Position + new Vector2(0.3f, 0), battle["P"]);
        sword.SearchEnemy();
        sword.ChangeFightMode();
        // The torso stands on the ground while it fights.
        Assert.StartsWith("TorsoSword1_0", figure.Renderer!.Sprite!.Name);
        battle.Step(5);
        enemy.TakeDamage(enemy.HP - 1);
        sword.Attack();
        Assert.True(figure.Whole);
        MarchAndCheck();

        battle.Step(8);
        sword.Died();
        battle.StepSeconds(1);
        Assert.Same(sword, battle.Spawn(Define.UnitType.Sword, 1, new Vector2(-3, 0), battle["E"]));
        MarchAndCheck();
    }

    [Fact]
    public void A_unit_of_a_team_without_pictures_marches_on_its_parts_and_its_body_bobs()
    {
        using var battle = TwoCamps();
        var unit = battle.Spawn(Define.UnitType.Spear, 7, new Vector2(-3, 0), battle["E"]);
        var figure = FigureOf(unit);
        var body = unit.Transform.Find("Body")!;
        Assert.Equal(UnitFigurePose.Parts, figure.Pose);
        Assert.Equal(5, DrawnOf(unit, RenderRegistry.Of(battle.Runtime)));
        var lifts = new List<int>();
        for (var frame = 0; frame < BobFrames.Length; frame++)
        {
            battle.Step();
            lifts.Add((int)MathF.Round(body.LocalPosition.Y * 200f));
        }
        Assert.Equal(BobFrames, lifts);

        // Fighting, it stops bobbing; marching on, it bobs from the ground again.
        var enemy = battle.Spawn(Define.UnitType.Sword, 2, unit.Transform.Position + new Vector2(0.3f, 0), battle["P"]);
        unit.SearchEnemy();
        unit.ChangeFightMode();
        battle.Step(3);
        var held = body.LocalPosition.Y;
        battle.Step(5);
        Assert.Equal(held, body.LocalPosition.Y);
        enemy.TakeDamage(enemy.HP - 1);
        unit.Attack();
        Assert.Equal(UnitState.Move, unit.State);
        battle.Step(6);
        Assert.Equal(2, (int)MathF.Round(body.LocalPosition.Y * 200f));
    }

    [Fact]
    public void The_figure_wears_the_team_and_palette_and_stands_in_the_body_s_draw_order()
    {
        using var battle = TwoCamps();
        var unit = battle.Spawn(Define.UnitType.Spear, 3, new Vector2(0, 1.234f), battle["E"]);
        unit.SortingLayer();
        Assert.Equal(9878, FigureOf(unit).Renderer!.SortingOrder);
        Assert.StartsWith("FigureSpear3_", FigureOf(unit).Renderer!.Sprite!.Name);

        Managers.Data.ColorBlindPalette = true;
        unit.ApplyTeamSprites();
        Assert.StartsWith("FigureCbSpear3_", FigureOf(unit).Renderer!.Sprite!.Name);
        Managers.Data.ColorBlindPalette = false;

        // Back from the pool in another team's colours, marching as one picture again.
        unit.Died();
        battle.StepSeconds(1);
        var again = battle.Spawn(Define.UnitType.Spear, 2, Vector2.Zero, battle["P"]);
        Assert.Same(unit, again);
        Assert.True(FigureOf(again).Whole);
        Assert.StartsWith("FigureSpear2_", FigureOf(again).Renderer!.Sprite!.Name);
        Assert.Equal(1, DrawnOf(again, RenderRegistry.Of(battle.Runtime)));
    }

    [Fact]
    public void Each_figure_picture_lifts_only_the_body_by_its_pixel_of_bob()
    {
        using var battle = TwoCamps();
        var resources = Managers.Resource;
        var rest = resources.Load<Sprite>("FigureSword1_0")!;
        var top = resources.Load<Sprite>("FigureSword1_4")!;
        Assert.Equal((rest.Width, rest.Height, rest.Pivot), (top.Width, top.Height, top.Pivot));
        var low = rest.Rasterize()!;
        var high = top.Rasterize()!;
        // The feet stand at the pivot; a leg's lowest row of the legs' colour rises 4 pixels, the hand (team blue,
        // held at 17, 26 pixels from the feet) and the shadow's middle stay.
        var feetX = (int)MathF.Round(rest.Pivot.X * rest.Width);
        var feetRow = rest.Height - (int)MathF.Round(rest.Pivot.Y * rest.Height);
        var legs = Color.FromHex("#4A4F63");
        int LowestLeg(PixelCanvas c)
        {
            for (var y = c.Height - 1; y >= 0; y--)
                if (Close(c.GetPixel(feetX - 6, y), legs)) return y;
            return -1;
        }
        Assert.Equal(LowestLeg(low) - 4, LowestLeg(high));
        Assert.Equal(low.GetPixel(feetX + 17, feetRow - 27), high.GetPixel(feetX + 17, feetRow - 27));
        Assert.True(Close(low.GetPixel(feetX + 17, feetRow - 27), Define.TeamColors[1]));
        Assert.Equal(low.GetPixel(feetX - 20, feetRow), high.GetPixel(feetX - 20, feetRow));
        Assert.InRange(low.GetAlpha(feetX - 20, feetRow), 0.2f, 0.3f);
    }

    [Fact]
    public void A_torso_picture_holds_the_still_parts_only()
    {
        using var battle = TwoCamps();
        var resources = Managers.Resource;
        Color At(string name, int right, int up)
        {
            // A pixel by its place from the feet; the hand is held 17 pixels out and 26 up.
            var sprite = resources.Load<Sprite>(name)!;
            var x = (int)MathF.Round(sprite.Pivot.X * sprite.Width) + right;
            var y = sprite.Height - (int)MathF.Round(sprite.Pivot.Y * sprite.Height) - up - 1;
            return (uint)x < (uint)sprite.Width && (uint)y < (uint)sprite.Height ? sprite.Rasterize()!.GetPixel(x, y) : default;
        }
        var team = Define.TeamColors[1];
        foreach (var type in new[] { "Sword", "Spear", "Bow" })
        {
            // The hand is in the whole figure and never in the torso: it is always drawn over the torso.
            Assert.True(Close(At($"Figure{type}1_0", 17, 26), team), type);
            Assert.False(Close(At($"Torso{type}1_0", 17, 26), team), type);
            // The tunic is in both.
            Assert.True(Close(At($"Torso{type}1_0", 0, 30), At($"Figure{type}1_0", 0, 30)), type);
        }
        // The sword's blade, 30 pixels above the hand, swings: not in its torso. The bow's limb, at its front 10 pixels
        // out from the hand, stays: in its torso.
        Assert.True(At("FigureSword1_0", 17, 56).A > 0.9f);
        Assert.Equal(0f, At("TorsoSword1_0", 17, 56).A);
        Assert.True(At("TorsoBow1_0", 27, 26).A > 0.9f);
        Assert.Equal(At("FigureBow1_0", 27, 26), At("TorsoBow1_0", 27, 26));
        Assert.Equal(0f, At("TorsoSpear1_0", 27, 26).A);
    }

    private static bool Close(Color a, Color b) =>
        MathF.Abs(a.R - b.R) < 0.02f && MathF.Abs(a.G - b.G) < 0.02f && MathF.Abs(a.B - b.B) < 0.02f && a.A > 0.98f;
}

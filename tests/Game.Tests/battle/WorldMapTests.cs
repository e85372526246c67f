/*
 * Boots the game's lobby at a chosen saved level and checks what the world map and the camera then
 * show. Most tests call Lobby, which fills a key-value store, starts a GameFixture on it and loads
 * the Game scene; the test then reads the live objects through the static Managers and steps time
 * forward. An island covers the stages from its startLV up to its area count, so level minus
 * startLV gives the area played next. The fixture has to exist before Managers is read and stays
 * alive until the test ends.
 */
using System.Numerics;
using Flagfall.Engine;

namespace Flagfall.Game.Tests.Battle;

/// <summary>The islands of the world map, their areas, the island switch and the camera's lens.</summary>
public class WorldMapTests
{
    /// <summary>
    /// Starts a game whose store already holds the given progress. A negative tryLevel, the
    /// default, stands for the same value as level. The scene is loaded by hand because the fixture
    /// is told not to boot, which leaves room to swap the stage first.
    /// </summary>
    private static GameFixture Lobby(int level, int tryLevel = -1)
    {
        var store = new MemoryKeyValueStore();
        store.SetInt("Level", level);
        store.SetInt("TryLevel", tryLevel < 0 ? level : tryLevel);
        store.SetInt("FirstPlay", 1);
        var game = new GameFixture(store, boot: false);
        // A stage without camps: the tests end it through the tally.
        StageTestContent.Bare(game.Runtime, "Stage" + level);
        game.Runtime.Scenes.Load("Game");
        // The tests read the map after these two frames, not straight after the load.
        game.Step(2);
        return game;
    }

    private static bool[] Clear(BackgroundMap map) => map.areas!.Select(a => a.IsClear).ToArray();

    [Fact]
    public void Islands_of_10_10_and_15_areas_number_the_stages_and_only_the_current_island_shows()
    {
        using var game = Lobby(level: 12);
        var world = Managers.Game.Background!;
        Assert.Equal([0, 10, 20], world.backgrounds.Select(b => b.startLV));
        Assert.Equal([10, 10, 15], world.backgrounds.Select(b => b.GetAreaCount()));
        // The last stage number counts from zero: 10 + 10 + 15 areas give stages 0 to 34.
        Assert.Equal(34, Managers.Game.LastStageNum);
        Assert.Equal([false, true, false], world.backgrounds.Select(b => b.SceneObject.ActiveSelf));
        Assert.Same(world.backgrounds[1], world.CurrentMap);
        // The second island starts at stage 10, so level 12 has cleared its areas 0 and 1, and
        // area 2 is next.
        Assert.Equal([true, true, false, false, false, false, false, false, false, false], Clear(world.backgrounds[1]));
        // The grey overlay of a cleared area is gone; the others keep theirs.
        Assert.False(world.backgrounds[1].areas![1].GrayOverlay!.SceneObject.ActiveSelf);
        Assert.True(world.backgrounds[1].areas![2].GrayOverlay!.SceneObject.ActiveSelf);
        Assert.Equal(0, Managers.UI.PopupCount);
    }

    /// <summary>
    /// Each row pairs a level with an area index on the island that starts at stage 10: 13 gives 13
    /// - 10 = 3. Level 10 is the edge case where nothing on the island is cleared yet and its first
    /// area is next.
    /// </summary>
    [Theory]
    [InlineData(12, 2)]
    [InlineData(13, 3)]
    [InlineData(10, 0)]
    public void The_area_that_plays_next_is_drawn_in_its_colours_and_only_the_ones_after_it_look_locked(int level, int next)
    {
        using var game = Lobby(level);
        var areas = Managers.Game.Background!.CurrentMap!.areas!;
        for (var i = 0; i < areas.Length; i++)
            Assert.True(areas[i].LooksLocked == i > next, $"area {i} at level {level}");
        // The overlay is switched off as a component while its object stays active. The marker is
        // a child of that object, so deactivating the whole object would take the flag off the map
        // too.
        Assert.False(areas[next].GrayOverlay!.Enabled);
        Assert.True(areas[next].Picture!.Enabled);
        // The marker flag still stands on it.
        Assert.True(Managers.Game.Background!.marker!.SceneObject.ActiveInHierarchy);
        Assert.Same(areas[next].GrayOverlay!.Transform, Managers.Game.Background!.marker!.Transform.Parent);
    }

    [Fact]
    public void Clearing_the_last_area_of_an_island_switches_to_the_next_with_the_new_island_popup_once()
    {
        using var game = Lobby(level: 9);
        var world = Managers.Game.Background!;
        Assert.Same(world.backgrounds[0], world.CurrentMap);
        Managers.Game.StageStart();
        game.StepSeconds(1.7);
        // Two enemy units are counted in and out again; the count falling back to zero is what
        // wins the stage and lifts the level from 9 to 10, the first stage of the second island.
        Managers.Game.AddEnemyUnitCount(2);
        Managers.Game.SubEnemyUnitCount(2);
        Assert.Equal(10, Managers.Game.Level);
        // Popups left by the win are closed here so that the count of 1 below can only be the new
        // island's.
        Managers.UI.CloseAllPopupUI();

        Managers.Game.GoToMain();
        game.StepSeconds(0.2);
        // The new island was never shown: it fades in rather than popping up.
        Assert.Same(world.backgrounds[1], world.CurrentMap);
        Assert.InRange(world.backgrounds[1].Picture!.Color.A, 0.01f, 0.9f);
        // Together with the 0.2 s above this makes 1.1 s, by which time the fade has ended and the
        // popup is open.
        game.StepSeconds(0.9);
        Assert.Equal(1f, world.backgrounds[1].Picture!.Color.A, 3);
        Assert.Equal([false, true, false], world.backgrounds.Select(b => b.SceneObject.ActiveSelf));
        Assert.IsType<UI_NewIslandPopup>(Managers.UI.TopPopup);
        Assert.Equal(1, Managers.UI.PopupCount);

        // Back in the lobby on the same island: no second popup.
        world.SetCurrentBackgroundMap();
        Assert.Equal(1, Managers.UI.PopupCount);
    }

    [Fact]
    public void The_wrap_after_the_last_stage_goes_back_to_the_first_island_and_areas_stay_clear()
    {
        using var game = Lobby(level: 34);
        var world = Managers.Game.Background!;
        Assert.Same(world.backgrounds[2], world.CurrentMap);
        // The argument is a level, not an index: on the island that starts at 0, level 10 covers
        // all ten areas. They must stay clear although the level drops to 0 next.
        world.backgrounds[0].SetClearArea(10);
        Managers.Game.Level = 0;
        world.SetCurrentBackgroundMap();
        Assert.Same(world.backgrounds[0], world.CurrentMap);
        Assert.IsType<UI_NewIslandPopup>(Managers.UI.TopPopup);
        Assert.All(world.backgrounds[0].areas!, a => Assert.True(a.IsClear));

        // Every area of the island is clear: a stage slides to its own area.
        var map = world.backgrounds[0];
        Assert.Equal(3, map.AreaIndexOf(3));
    }

    [Fact]
    public void Hiding_an_island_waits_0_6_s_then_fades_it_and_its_areas_out_over_1_s_and_showing_puts_it_back()
    {
        using var game = Lobby(level: 2);
        var map = Managers.Game.Background!.CurrentMap!;
        map.Hide().Play();
        // At 0.55 s the 0.6 s wait is still running, so nothing has faded; the next step reaches
        // 1.65 s, just past the end at 1.6 s.
        game.StepSeconds(0.55);
        Assert.Equal(1f, map.Picture!.Color.A, 3);
        Assert.Equal(1f, map.areas![5].Picture!.Color.A, 3);
        game.StepSeconds(1.1);
        Assert.Equal(0f, map.Picture.Color.A, 3);
        Assert.Equal(0f, map.Outline!.Color.A, 3);
        Assert.Equal(0f, map.areas[5].Picture!.Color.A, 3);
        Assert.Equal(0f, map.areas[5].GrayOverlay!.Color.A, 3);

        // The island is moved and scaled away from its resting place so that Show has something to
        // undo. Position and scale are checked before any time passes, as they must return at once
        // and not with the fade.
        map.Transform.Position = new Vector2(40, -20);
        map.Transform.LocalScale = new Vector2(2);
        // Show has to reread the level: with 5, areas 0 to 4 become clear and area 5 does not.
        Managers.Game.Level = 5;
        map.Show().Play();
        Assert.Equal(map.originPos, map.Transform.Position);
        Assert.Equal(Vector2.One, map.Transform.LocalScale);
        game.StepSeconds(0.6);
        Assert.Equal(1f, map.Picture.Color.A, 3);
        Assert.Equal(1f, map.areas[5].Picture!.Color.A, 3);
        Assert.Equal([true, true, true, true, true, false], Clear(map).Take(6));
    }

    [Fact]
    public void Sliding_to_a_stage_brings_its_area_under_the_given_point()
    {
        using var game = Lobby(level: 13);
        var map = Managers.Game.Background!.CurrentMap!;
        var centre = new Vector2(1.5f, -2f);
        // Stage 13 is area 3 of this island (13 - 10). The island itself moves until that area
        // lies on the given point.
        map.MoveToDirctionByStage(13, centre);
        game.StepSeconds(1.05);
        Assert.True(Vector2.Distance(centre, map.areas![3].Transform.Position) < 0.01f);
    }

    /// <summary>
    /// Positive input shrinks the lens and negative input widens it. From 1, a step of 0.5 would
    /// give 0.5 and is held at 1; from 20 it would give 20.5 and is held at 20.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1f)]
    [InlineData(-1f, 20f, 20f)]
    [InlineData(1f, 10f, 9.5f)]
    [InlineData(-1f, 10f, 10.5f)]
    [InlineData(0f, 10f, 10f)]
    public void Manual_zoom_moves_the_lens_by_frame_time_within_1_and_20(float input, float size, float expected)
    {
        using var game = Lobby(level: 0);
        var camera = Managers.Game.CameraController!;
        camera.currentCam!.OrthographicSize = size;
        // One frame of 1/60 s at 30 a second moves the lens by 0.5.
        game.Step();
        camera.CameraZoom(input);
        Assert.Equal(expected, camera.Size, 3);
    }

    [Fact]
    public void The_camera_starts_at_the_lobby_size_and_its_size_tween_reads_the_lens_when_it_starts()
    {
        using var game = Lobby(level: 0);
        var camera = Managers.Game.CameraController!;
        Assert.Equal(55f, camera.Size);
        Assert.Same(Managers.Game.CameraController, camera);
        // Both tweens are built while the lens is at 55, but the second runs after the first: 20
        // is reached at 0.5 s and 8 by 1.05 s.
        Tweens.Sequence().Append(camera.SetFOV(20f, 0.5f)).Append(camera.SetFOV(8f, 0.5f, Ease.InCubic));
        game.StepSeconds(0.5);
        Assert.Equal(20f, camera.Size, 2);
        game.StepSeconds(0.55);
        Assert.Equal(8f, camera.Size, 2);
    }

    [Fact]
    public void An_island_without_areas_counts_no_stage_and_is_never_shown()
    {
        var store = new MemoryKeyValueStore();
        store.SetInt("FirstPlay", 1);
        store.SetInt("Level", 2);
        using var game = new GameFixture(store, boot: false);
        // This map must be registered before the scene loads, since the islands are built from it
        // then.
        Assets.Of(game.Runtime).Register("WorldMap", WorldMapAssets.Create(
        [
            new IslandDefinition("Empty", new Vector2(0, 8), IslandPalette.Meadow, 1, []),
            new IslandDefinition("Three", new Vector2(0, 8), IslandPalette.Frost, 2, [new Vector2(-7, 0), new Vector2(0, 0), new Vector2(7, 0)]),
        ]));
        game.Runtime.Scenes.Load("Game");
        game.Step(2);
        var world = Managers.Game.Background!;
        // An island with no areas adds nothing to the running stage number, so both islands start
        // at 0. Level 2 therefore falls on the second one, whose three areas make 2 the last
        // stage.
        Assert.Equal([0, 0], world.backgrounds.Select(b => b.startLV));
        Assert.Equal(2, Managers.Game.LastStageNum);
        Assert.Same(world.backgrounds[1], world.CurrentMap);
        Assert.Equal([false, true], world.backgrounds.Select(b => b.SceneObject.ActiveSelf));
        Assert.Equal([true, true, false], Clear(world.backgrounds[1]));
    }
}

/*
 * Checks scene loading through the runtime's Scenes: a direct load, a background load held back
 * before activation, and an unregistered name. Scenes are registered as builder callbacks that
 * create one named object, so finding that object by name tells whether the builder has run.
 */
using Flagfall.Engine;

namespace Flagfall.Engine.Tests.Scene;

public class SceneLoadingTests
{
    [Fact]
    public void Loading_replaces_the_scene_but_kept_objects_survive()
    {
        using var rt = new Runtime();
        rt.Scenes.Register("A", _ => new SceneObject("fromA"));
        rt.Scenes.Register("B", _ => new SceneObject("fromB"));
        rt.Scenes.Load("A");
        var kept = new SceneObject("kept");
        // Called before the next load, which would otherwise remove the object together with the
        // rest of scene A.
        kept.KeepAcrossLoads();
        var a = rt.Find("fromA")!;
        rt.Scenes.Load("B");
        Assert.False(a.Exists());
        Assert.True(kept.Exists());
        Assert.NotNull(rt.Find("fromB"));
        Assert.Equal("B", rt.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void Background_load_holds_at_point_nine_until_activation_is_allowed()
    {
        using var rt = new Runtime();
        rt.Scenes.Register("Game", _ => new SceneObject("game"));
        var op = rt.Scenes.LoadAsync("Game");
        op.AllowSceneActivation = false;
        rt.StepFrames(10);
        // Ten frames bring the load to its hold and no further: the builder has not run, so "game"
        // cannot be found.
        Assert.Equal(0.9f, op.Progress, 3);
        Assert.False(op.IsDone);
        Assert.Null(rt.Find("game"));
        var completed = 0;
        // Subscribed while the load is held, so the count covers the one step that activates the
        // scene.
        op.Completed += _ => completed++;
        op.AllowSceneActivation = true;
        rt.Step();
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Equal(1, completed);
        Assert.NotNull(rt.Find("game"));
    }

    [Fact]
    public void Loading_an_unknown_scene_is_refused()
    {
        using var rt = new Runtime();
        Assert.Throws<ArgumentException>(() => rt.Scenes.Load("Nope"));
    }
}

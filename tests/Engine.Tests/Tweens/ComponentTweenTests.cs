/*
 * Tests the tween shortcuts on scene components and UI elements by stepping a Runtime frame by
 * frame and reading the properties back. A frame is 1/60 s, so 30 frames put a one-second tween at
 * its midpoint. Tweens advance only while the Runtime steps, and each test creates it before any
 * object or tween. Besides the values, the tests check ownership: killing by component, or
 * destroying the object, ends its tweens and leaves the values where they stood.
 */
using Flagfall.Engine;

// Not ".Tweens": a namespace of that name would hide the Tweens class in these files.
namespace Flagfall.Engine.Tests.Tweening;

public class ComponentTweenTests
{
    [Fact]
    public void Drawing_tweens_reach_their_values_and_belong_to_their_component()
    {
        using var rt = new Runtime();
        var sprite = new SceneObject("island").AddComponent<SpriteRenderer>();
        sprite.Color = new Color(0.2f, 0.4f, 0.6f, 1f);
        var text = new SceneObject("level").AddComponent<WorldText>();
        var line = new SceneObject("arrow").AddComponent<LineRenderer>();
        var lens = new SceneObject("vcam").AddComponent<VirtualCamera>();
        lens.OrthographicSize = 55f;

        sprite.DoFade(0f, 1f).SetEase(Ease.Linear);
        text.DoColor(new Color(1, 0, 0, 0), 1f).SetEase(Ease.Linear);
        // The two colours are the targets for the line's two ends: the start goes to black and
        // stays opaque, the end goes to clear.
        line.DoColor(Color.Black, Color.Clear, 1f).SetEase(Ease.Linear);
        lens.DoOrthoSize(7f, 1f).SetEase(Ease.InOutSine);
        rt.StepFrames(30);

        // A fade may change only alpha, so the other channels are compared exactly, without a
        // tolerance.
        Assert.Equal((0.2f, 0.4f, 0.6f), (sprite.Color.R, sprite.Color.G, sprite.Color.B));
        Assert.Equal(0.5f, sprite.Color.A, 4);
        Assert.Equal(0.5f, text.Color.G, 4);
        Assert.Equal(1f, text.Color.R);
        Assert.Equal(0.5f, line.StartColor.R, 4);
        Assert.Equal(1f, line.StartColor.A);
        Assert.Equal(0.5f, line.EndColor.A, 4);
        // InOutSine is at 0.5 halfway through, so the size is 55 + (7 - 55) * 0.5 = 31.
        Assert.Equal(31f, lens.OrthographicSize, 3);

        // Kill and DoKill return how many tweens they stopped.
        Assert.Equal(1, Tweens.Kill(sprite));
        Assert.Equal(1, text.DoKill());
        lens.SceneObject.Destroy();
        rt.Step(); // the object goes at the end of this frame
        // Read only after the step, because the tween may still move the size during the frame in
        // which its object is destroyed.
        var size = lens.OrthographicSize;
        // 30 + 1 + 29 frames make the full second: the line tween finishes, while the killed and
        // orphaned ones must not have moved.
        rt.StepFrames(29);
        Assert.Equal(0.5f, sprite.Color.A, 4);
        Assert.Equal(Color.Clear, line.EndColor);
        Assert.Equal(size, lens.OrthographicSize);
        Assert.Equal(0, Tweens.PlayingCount);
    }

    [Fact]
    public void The_main_camera_size_tweens_when_no_virtual_camera_drives_it()
    {
        using var rt = new Runtime();
        var camera = new SceneObject("camera").AddComponent<Camera>();
        camera.OrthographicSize = 5f;
        camera.DoOrthoSize(10f, 1f).SetEase(Ease.Linear);
        rt.StepFrames(30);
        Assert.Equal(7.5f, camera.OrthographicSize, 3);
    }

    [Fact]
    public void UI_tweens_fade_colour_and_slide_elements_and_die_with_them()
    {
        using var rt = new Runtime();
        var popup = UIObject.Create("popup");
        var group = popup.AddComponent<CanvasGroup>();
        var image = UIObject.Create("panel", popup.Transform).AddComponent<Image>();
        var label = UIObject.Create("caption", popup.Transform).AddComponent<Text>();
        var coin = UIObject.Create("coin", popup.Transform).GetRectTransform();
        coin.AnchoredPosition = new System.Numerics.Vector2(-200, 100);

        // SetUpdate(true) makes this fade run on unscaled time, so it alone progresses while the
        // time scale is 0.
        group.DoFade(0f, 0.5f).SetEase(Ease.Linear).SetUpdate(true);
        image.DoColor(new Color(0, 0, 0, 1), 1f).SetEase(Ease.Linear);
        label.DoFade(0f, 0.5f).SetDelay(0.7f).SetEase(Ease.Linear);
        coin.DoAnchorPos(new System.Numerics.Vector2(200, -100), 1f).SetEase(Ease.Linear);
        coin.DoAnchorPosX(0f, 1f).SetDelay(2f); // waits; killed with the object below
        rt.Time.TimeScale = 0f;
        // 0.25 s of real time: the group's fade is halfway and the image hasn't left white.
        rt.StepFrames(15);
        Assert.Equal(0.5f, group.Alpha, 4);
        Assert.Equal(Color.White, image.Color);
        rt.Time.TimeScale = 1f;
        rt.StepFrames(57); // 0.95 s of game time
        Assert.Equal(0f, group.Alpha);
        Assert.Equal(0.05f, image.Color.R, 3);
        // The 0.7 s delay leaves 0.25 s of the 0.5 s fade, which is half.
        Assert.Equal(0.5f, label.Color.A, 3);
        Assert.Equal((1f, 1f, 1f), (label.Color.R, label.Color.G, label.Color.B));
        // At 95% of the way, x is -200 + 400 * 0.95 = 180 and y is 100 - 200 * 0.95 = -90.
        Assert.Equal(180f, coin.AnchoredPosition.X, 2);
        Assert.Equal(-90f, coin.AnchoredPosition.Y, 2);

        Assert.Equal(1, Tweens.Kill(image));
        popup.Destroy();
        // Only about 0.98 s of game time has passed, so the label and coin tweens couldn't have
        // finished by themselves; a count of 0 means they died with the popup.
        rt.StepFrames(2);
        Assert.Equal(0, Tweens.PlayingCount);
        Assert.Equal(0.05f, image.Color.R, 3);
    }
}

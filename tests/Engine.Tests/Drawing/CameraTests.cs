/*
 * Covers the camera's mapping between screen and world, the choice of main camera, virtual cameras
 * that drive it, and shakes, including those played as haptics. Cameras are created in the current
 * runtime, so a test constructs its Runtime before calling MakeCamera. Mapping and selection can
 * be read at once, whereas virtual cameras and shakes take effect as the runtime steps. A virtual
 * camera writes to the main camera's transform and size, but a shake shows up only in ShakeOffset.
 */
using System.Numerics;
using Flagfall.Engine;

namespace Flagfall.Engine.Tests.Drawing;

public class CameraTests
{
    /// <summary>
    /// The defaults give a camera at the origin carrying the main tag; pass another tag to get one
    /// that is main only when no tagged camera is enabled.
    /// </summary>
    private static Camera MakeCamera(string name = "Main Camera", string tag = Camera.MainCameraTag, float size = 5f, Vector2 position = default)
    {
        var go = new SceneObject(name) { Tag = tag };
        go.Transform.Position = position;
        var cam = go.AddComponent<Camera>();
        cam.OrthographicSize = size;
        return cam;
    }

    public static TheoryData<int, int, float, float, float> Views => new()
    {
        // screen width, height, orthographic size, camera x, camera y
        { 540, 960, 5f, 0f, 0f },
        { 540, 960, 55f, 3f, -7f },
        { 1080, 1920, 8f, -12.5f, 4.25f },
        { 800, 600, 1f, 100f, 100f },
    };

    [Theory]
    [MemberData(nameof(Views))]
    public void Screen_and_world_points_map_both_ways(int width, int height, float size, float cx, float cy)
    {
        using var rt = new Runtime();
        rt.Screen.SetSize(width, height);
        var cam = MakeCamera(size: size, position: new Vector2(cx, cy));

        // The centre of the screen is the camera's position; the top edge is size above it; y flips.
        AssertNear(new Vector2(cx, cy), cam.ScreenToWorld(new Vector2(width / 2f, height / 2f)));
        AssertNear(new Vector2(cx, cy + size), cam.ScreenToWorld(new Vector2(width / 2f, 0)));
        // Size is half the view's height, and the half width follows from the aspect ratio. For
        // 540 x 960, size 55 at (3, -7), the half width is 55 * 540 / 960 = 30.9375, so the
        // bottom-left pixel corner maps to (-27.9375, -62).
        AssertNear(new Vector2(cx - size * width / height, cy - size), cam.ScreenToWorld(new Vector2(0, height)));

        var rect = cam.ViewRect;
        AssertNear(new Vector2(2 * size * width / height, 2 * size), rect.Size);
        AssertNear(new Vector2(cx, cy), rect.Center);

        // The tolerance here is in pixels; the loop after it compares world units, so its
        // tolerance grows with the size of the view.
        foreach (var screen in new[] { new Vector2(0, 0), new Vector2(13.5f, height - 1), new Vector2(width, height / 3f) })
            AssertNear(screen, cam.WorldToScreen(cam.ScreenToWorld(screen)), 1e-2f);
        foreach (var world in new[] { new Vector2(cx + 1, cy - 2), new Vector2(cx - size, cy + size / 2) })
            AssertNear(world, cam.ScreenToWorld(cam.WorldToScreen(world)), 1e-3f * size);
    }

    [Fact]
    public void Main_camera_is_the_first_enabled_one_tagged_main_or_else_the_first()
    {
        using var rt = new Runtime();
        Assert.Null(Camera.Main);
        var plain = MakeCamera("ui", tag: "Untagged");
        Assert.Same(plain, Camera.Main);
        var tagged = MakeCamera("main");
        Assert.Same(tagged, Camera.Main);
        tagged.Enabled = false;
        Assert.Same(plain, Camera.MainOf(rt));
        // Enabled again first, so that it is the destruction alone that takes the tagged camera
        // out of the choice.
        tagged.Enabled = true;
        tagged.SceneObject.Destroy();
        // Destroy is completed by the step, so the fallback to the plain camera is checked only
        // afterwards.
        rt.Step();
        Assert.Same(plain, Camera.Main);
    }

    [Fact]
    public void The_live_virtual_camera_drives_the_main_camera_each_frame()
    {
        using var rt = new Runtime();
        var cam = MakeCamera(size: 5f);
        var lobby = new SceneObject("lobby vcam").AddComponent<VirtualCamera>();
        lobby.OrthographicSize = 55f;
        lobby.Transform.Position = new Vector2(2, 3);

        rt.Step();
        Assert.Equal(55f, cam.OrthographicSize);
        Assert.Equal(new Vector2(2, 3), cam.Transform.Position);

        // A change of the lens (as a tween makes) reaches the camera on the same frame.
        lobby.OrthographicSize = 30f;
        rt.Step();
        Assert.Equal(30f, cam.OrthographicSize);

        var target = new SceneObject("target");
        target.Transform.Position = new Vector2(-4, 1);
        var close = new SceneObject("close vcam").AddComponent<VirtualCamera>();
        // Outranks the lobby camera, which keeps its default priority, so this one becomes live on
        // the next step.
        close.Priority = 20;
        close.OrthographicSize = 7f;
        close.Follow = target.Transform;
        close.FollowOffset = new Vector2(0, 0.5f);
        rt.Step();
        Assert.True(close.IsLive);
        Assert.False(lobby.IsLive);
        Assert.Equal(7f, cam.OrthographicSize);
        // The followed position plus the offset: (-4, 1) + (0, 0.5) = (-4, 1.5). Moving the target
        // below changes the result on the next step in the same way.
        Assert.Equal(new Vector2(-4, 1.5f), cam.Transform.Position);

        target.Transform.Position = new Vector2(6, 6);
        rt.Step();
        Assert.Equal(new Vector2(6, 6.5f), cam.Transform.Position);

        // With the close camera disabled, the lobby camera is live again, and its own lens (30)
        // and position (2, 3) come back.
        close.Enabled = false;
        rt.Step();
        Assert.Equal(30f, cam.OrthographicSize);
        Assert.Equal(new Vector2(2, 3), cam.Transform.Position);
    }

    [Fact]
    public void A_shake_moves_the_view_then_decays_to_rest_on_real_time()
    {
        using var rt = new Runtime();
        var cam = MakeCamera();
        rt.Time.TimeScale = 0f; // a paused game still shakes
        // Half a second is 30 steps at 1/60 s, so the 40 steps below run past the end of the
        // shake.
        cam.Shake(0.5f, 0.5f);
        var peak = 0f;
        var late = 0f;
        for (var frame = 1; frame <= 40; frame++)
        {
            rt.Step();
            var off = cam.ShakeOffset.Length();
            // The bound allows a full 0.5 on both axes at once, a length of about 0.707, plus a
            // rounding margin.
            Assert.True(off <= 0.5f * MathF.Sqrt(2) + 1e-4f);
            if (frame <= 6) peak = MathF.Max(peak, off);
            // The last frames before the shake ends at frame 30, where the decay should already
            // have shrunk the offset to under a quarter of the early peak.
            if (frame is >= 24 and <= 29) late = MathF.Max(late, off);
        }
        Assert.True(peak > 0.2f, $"peak {peak}");
        Assert.True(late < peak / 4, $"late {late} against peak {peak}");
        Assert.False(cam.IsShaking);
        Assert.Equal(Vector2.Zero, cam.ShakeOffset);
        // The shake moves the view, never the camera's object.
        Assert.Equal(Vector2.Zero, cam.Transform.Position);
    }

    [Fact]
    public void A_weaker_shake_does_not_cut_a_stronger_one_short()
    {
        using var rt = new Runtime();
        var cam = MakeCamera();
        cam.Shake(1f, 1f);
        rt.StepFrames(3);
        cam.Shake(0.01f, 0.05f);
        // Six steps are 0.1 s, longer than either value passed to the weaker shake, so a camera
        // still shaking must be running the first one.
        rt.StepFrames(6);
        Assert.True(cam.IsShaking);
        Assert.True(cam.ShakeOffset.Length() > 0.05f);
    }

    [Fact]
    public void Haptics_shake_the_main_camera_harder_for_stronger_presets_and_do_nothing_without_one()
    {
        using var rt = new Runtime();
        var haptics = new CameraShakeHaptics();
        haptics.Play(HapticStrength.Heavy); // no camera: nothing to shake, nothing thrown

        var peaks = new Dictionary<HapticStrength, float>();
        var cam = MakeCamera(size: 8f);
        foreach (var strength in new[] { HapticStrength.Light, HapticStrength.Medium, HapticStrength.Heavy })
        {
            cam.StopShake();
            haptics.Play(strength);
            Assert.True(cam.IsShaking);
            var peak = 0f;
            // Runs the shake to its end, so the peak covers all of it and the next preset starts
            // from rest. The loop relies on Step to advance the clock.
            while (cam.IsShaking)
            {
                rt.Step();
                peak = MathF.Max(peak, cam.ShakeOffset.Length());
            }
            peaks[strength] = peak;
        }
        Assert.True(peaks[HapticStrength.Light] > 0f);
        Assert.True(peaks[HapticStrength.Medium] > peaks[HapticStrength.Light]);
        Assert.True(peaks[HapticStrength.Heavy] > peaks[HapticStrength.Medium]);
        // Small next to the view: a heavy impact moves it by well under a tenth of its half height.
        Assert.True(peaks[HapticStrength.Heavy] < 0.1f * 8f);
    }

    /// <summary>
    /// Compares by distance, so the tolerance limits the error of the whole vector and not of X and
    /// Y separately.
    /// </summary>
    private static void AssertNear(Vector2 expected, Vector2 actual, float tolerance = 1e-3f)
    {
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }
}

using System.Numerics;
using Flagfall.Engine;

namespace Flagfall.Game;

/// <summary>The scene transition: "SceneTrasition", a full-screen night-blue cover with the flag emblem, and its
/// controller "SceneTrasitionAnimator" with the states "FadeOut" (cover comes in) and "FadeIn" (cover leaves).</summary>
/// <remarks>The cover is fully opaque after 0.45 s of "FadeOut", before the 500 ms the scene manager waits, and gone
/// after 0.5 s of "FadeIn", when it also switches off so it never blocks a touch. Until a transition runs, the state
/// "Idle" keeps it off (the loading card covers the start of the game). The animator runs on real time, so a paused
/// game still fades.</remarks>
internal static class TransitionAssets
{
    public const string CoverPath = "Cover";
    public const string EmblemPath = "Cover/Emblem";
    public const int SortingOrder = 1000;

    public static Prefab Create() => UIObject.CreatePrefab("SceneTrasition", root =>
    {
        UiKit.ScreenCanvas(root, SortingOrder);
        var cover = UiKit.Fill(CoverPath, root.Transform);
        UiKit.Image(cover, null, Art.Navy.WithAlpha(0f), raycast: true);
        UiKit.Image(UiKit.Fill("Vignette", cover.Transform), Art.Vignette, Color.White.WithAlpha(0f));
        var emblem = UiKit.Node("Emblem", cover.Transform, new Vector2(0.5f, 0.5f), new Vector2(0, 40), new Vector2(260));
        UiKit.Image(emblem, Art.Flag, Color.White.WithAlpha(0f));
        cover.SetActive(false);

        var animator = root.AddComponent<Animator>();
        animator.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        animator.Controller = Controller();
    });

    public static AnimatorController Controller()
    {
        var fadeOut = new AnimationClip("FadeOut", 0.5f);
        fadeOut.AddActive(CoverPath, Curve.Constant(1f));
        AddAlpha(fadeOut, CoverPath, new Curve((0f, 0f), (0.45f, 1f)));
        AddAlpha(fadeOut, CoverPath + "/Vignette", new Curve((0f, 0f), (0.45f, 1f)));
        AddAlpha(fadeOut, EmblemPath, new Curve((0f, 0f), (0.2f, 0f), (0.45f, 1f)));
        fadeOut.AddLocalScale(EmblemPath, new Curve((0.2f, 0.6f), (0.4f, 1.08f), (0.5f, 1f)));

        var fadeIn = new AnimationClip("FadeIn", 0.5f);
        fadeIn.AddActive(CoverPath, new Curve(false, (0f, 1f), (0.5f, 0f)));
        AddAlpha(fadeIn, CoverPath, new Curve((0f, 1f), (0.1f, 1f), (0.5f, 0f)));
        AddAlpha(fadeIn, CoverPath + "/Vignette", new Curve((0f, 1f), (0.1f, 1f), (0.5f, 0f)));
        AddAlpha(fadeIn, EmblemPath, new Curve((0f, 1f), (0.25f, 0f)));
        fadeIn.AddLocalScale(EmblemPath, new Curve((0f, 1f), (0.25f, 1.25f)));

        var idle = new AnimationClip("Idle", 0.1f);
        idle.AddActive(CoverPath, Curve.Constant(0f));

        var controller = new AnimatorController(SceneManagerEx.TransitionControllerName);
        controller.AddState("Idle", idle, loop: false);
        controller.AddState("FadeIn", fadeIn, loop: false);
        controller.AddState("FadeOut", fadeOut, loop: false);
        controller.SetDefaultState("Idle");
        return controller;
    }

    private static void AddAlpha(AnimationClip clip, string path, Curve curve) =>
        clip.AddColorChannel<Image>(path, static i => i.Color, static (i, c) => i.Color = c, ColorChannel.A, curve);
}

using Flagfall.Engine;

namespace Flagfall.Game;

/// <summary>Changes the scene behind the full-screen transition, and knows the running scene's start-up component.</summary>
/// <remarks>
/// <para><see cref="LoadScene"/>: "FadeOut", 500 ms of real time, the hub's clear, the transition's controller loaded
/// anew, the next scene loaded in the background and held at 0.9, then "FadeIn" and activation. The waits are real
/// time and resume on the main thread; the time scale does not affect them.</para>
/// <para>Nothing stops a second transition while one runs; callers start one at a time.</para>
/// </remarks>
public sealed class SceneManagerEx
{
    public const string TransitionControllerName = "SceneTrasitionAnimator";

    private Animator? _sceneTrasitionAni;
    #pragma warning disable IDE1006 // kept as callers and files know it
    private SceneLoadOperation? _AsyncLevelLoadingOperation;
    private int fadeInHash;
    private int fadeOutHash;
    #pragma warning restore IDE1006

    /// <summary>The start-up component of the running scene; set by it when its scene starts.</summary>
    public BaseScene? CurrentScene;

    /// <summary>The transition picture's animator, given by the hub.</summary>
    public Animator? SceneTrasitionAni { set => _sceneTrasitionAni = value; }

    /// <summary>The background load of the transition in progress, or none.</summary>
    public SceneLoadOperation? LoadingOperation => _AsyncLevelLoadingOperation;

    public void Init()
    {
        fadeInHash = Animator.StringToHash("FadeIn");
        fadeOutHash = Animator.StringToHash("FadeOut");
    }

    /// <summary>Starts the transition to <paramref name="type"/>'s scene and returns at once.</summary>
    public void LoadScene(Define.Scene type) => MainThreadTasks.Start(Engine.Runtime.Current, () => Transition(type));

    private async Task Transition(Define.Scene type)
    {
        var runtime = Engine.Runtime.Current;
        try
        {
            _sceneTrasitionAni?.Play(fadeOutHash);
            await runtime.MainThread.DelayMilliseconds(500);
            Managers.Clear();
            var controller = Managers.Resource.Load<AnimatorController>(TransitionControllerName);
            if (_sceneTrasitionAni.Exists() && controller is not null) _sceneTrasitionAni!.Controller = controller;

            var op = runtime.Scenes.LoadAsync(GetSceneName(type));
            op.AllowSceneActivation = false;
            _AsyncLevelLoadingOperation = op;
            while (!(op.IsDone || op.Progress >= 0.9f))
                await runtime.MainThread.DelayMilliseconds(1);
            if (_sceneTrasitionAni.Exists()) _sceneTrasitionAni!.Play(fadeInHash);
            op.AllowSceneActivation = true;
        }
        catch (Exception e)
        {
            runtime.ReportException(e);
        }
    }

    private static string GetSceneName(Define.Scene type) => type.ToString();

    /// <summary>The running scene's own clean-up.</summary>
    public void Clear() => CurrentScene?.Clear();
}

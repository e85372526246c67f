namespace Flagfall.Engine;

/// <summary>A scene loading in the background; it stops at 0.9 until <see cref="AllowSceneActivation"/> is set.</summary>
/// <remarks>A routine can yield it to wait until the new scene is active.</remarks>
public sealed class SceneLoadOperation : IWaitCondition
{
    internal SceneLoadOperation(string sceneName) { SceneName = sceneName; }

    public string SceneName { get; }

    /// <summary>0 to 0.9 while loading, 1 once the scene is active.</summary>
    public float Progress { get; internal set; }

    /// <summary>False holds the loaded scene back at 0.9; true lets it replace the current scene at the end of a frame.</summary>
    public bool AllowSceneActivation { get; set; } = true;

    public bool IsDone { get; internal set; }

    /// <summary>Raised once, after the scene became active.</summary>
    public event Action<SceneLoadOperation>? Completed;

    bool IWaitCondition.KeepWaiting => !IsDone;

    internal void Complete()
    {
        Progress = 1f;
        IsDone = true;
        Completed?.Invoke(this);
    }
}

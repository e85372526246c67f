using Flagfall.Engine;

namespace Flagfall.Game;

/// <summary>The start-up component of a scene: runs the scene's own start-up when the scene is created and makes the
/// scene current.</summary>
/// <remarks>Runs in Awake, so it comes before any object of the scene takes its first step. It also makes sure the
/// scene has a UI event system (instantiating "EventSystem" when there is none).</remarks>
public abstract class BaseScene : Behaviour
{
    public Define.Scene SceneType { get; protected set; } = Define.Scene.Unknown;

    protected override void Awake()
    {
        Init();
        Managers.Scene.CurrentScene = this;
        var events = Runtime.FindObjectOfType<EventSystem>(includeInactive: true);
        if (events is null) Managers.Resource.Instantiate("EventSystem");
        else
        {
            events.SceneObject.SetActive(true);
            events.Enabled = true;
        }
    }

    /// <summary>The scene's own start-up.</summary>
    protected abstract void Init();

    /// <summary>The scene's own clean-up before it is left.</summary>
    public abstract void Clear();
}

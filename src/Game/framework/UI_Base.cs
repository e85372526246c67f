using Flagfall.Engine;

namespace Flagfall.Game;

/// <summary>Base of screens and popups: binds child widgets by the member names of UI enumerations.</summary>
/// <remarks>An enumeration's members are numbered 0, 1, 2 … and each name is exactly the name of a widget's object
/// somewhere below the screen's root (inactive ones too). A missing widget logs one line and leaves its slot empty.</remarks>
public abstract class UI_Base : Behaviour
{
    private readonly Dictionary<Type, object?[]> _objects = new();

    /// <summary>Sets the screen or popup up.</summary>
    public abstract void Init();

    /// <summary>Binds, for widget type <typeparamref name="T"/>, one widget per member of <paramref name="type"/>.</summary>
    /// <remarks>Binding the same widget type twice on one screen is refused with an exception.</remarks>
    protected void Bind<T>(Type type) where T : class
    {
        var names = Enum.GetNames(type);
        var objects = new object?[names.Length];
        _objects.Add(typeof(T), objects);
        for (var i = 0; i < names.Length; i++)
        {
            objects[i] = typeof(T) == typeof(SceneObject)
                ? Util.FindChild(SceneObject, names[i], recursive: true)
                : Util.FindChild<T>(SceneObject, names[i], recursive: true);
            if (objects[i] is null) Runtime.Log.Info("Failed to bind(" + names[i] + ")");
        }
    }

    /// <summary>The bound widget of type T for the member with value <paramref name="idx"/>; none when unbound.</summary>
    protected T? Get<T>(int idx) where T : class
    {
        if (!_objects.TryGetValue(typeof(T), out var objects)) return null;
        return objects[idx] as T;
    }

    protected T? Get<T>(Enum idx) where T : class => Get<T>(Convert.ToInt32(idx));

    protected SceneObject? GetObject(Enum idx) => Get<SceneObject>(idx);
    protected Text? GetText(Enum idx) => Get<Text>(idx);
    protected Button? GetButton(Enum idx) => Get<Button>(idx);
    protected Image? GetImage(Enum idx) => Get<Image>(idx);

    /// <summary>Subscribes <paramref name="action"/> once to the click or drag of <paramref name="go"/>.</summary>
    public static void BindEvent(SceneObject go, Action<PointerEventData> action, Define.UIEvent type = Define.UIEvent.Click)
    {
        var handler = go.GetOrAddComponent<UI_EventHandler>();
        switch (type)
        {
            case Define.UIEvent.Click:
                handler.OnClickHandler -= action;
                handler.OnClickHandler += action;
                break;
            case Define.UIEvent.Drag:
                handler.OnDragHandler -= action;
                handler.OnDragHandler += action;
                break;
        }
    }

    /// <summary>Subscribes <paramref name="action"/> once to the click of <paramref name="go"/>.</summary>
    public static void BindEvent(SceneObject go, Action action)
    {
        var handler = go.GetOrAddComponent<UI_EventHandler>();
        handler.OnClickAction -= action;
        handler.OnClickAction += action;
    }
}

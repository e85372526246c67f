namespace Flagfall.Engine;

/// <summary>Creates UI objects: scene objects with a rect transform, on the UI layer.</summary>
public static class UIObject
{
    /// <summary>The layer UI objects are put on.</summary>
    public const int Layer = 5;

    /// <summary>A new UI object under <paramref name="parent"/>, or at the top level of the active scene.</summary>
    public static SceneObject Create(string name, Transform? parent = null) =>
        new(name, parent, new RectTransform()) { Layer = Layer };

    public static SceneObject Create(Runtime runtime, string name, Transform? parent = null) =>
        new(runtime, name, parent, new RectTransform()) { Layer = Layer };

    /// <summary>A prefab whose root is a UI object (children are made with <see cref="Create(string, Transform?)"/> in the builder).</summary>
    public static Prefab CreatePrefab(string name, Action<SceneObject> build) =>
        new(name, root =>
        {
            root.Layer = Layer;
            build(root);
        }, static () => new RectTransform());

    /// <summary>The object's rect transform; fails for an object made without one.</summary>
    public static RectTransform GetRectTransform(this SceneObject obj) =>
        obj.Transform as RectTransform ?? throw new InvalidOperationException($"'{obj.Name}' has no rect transform (create it with UIObject.Create)");
}

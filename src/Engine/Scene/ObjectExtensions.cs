namespace Flagfall.Engine;

/// <summary>The explicit empty-reference test: false for none and for anything destroyed.</summary>
public static class ObjectExtensions
{
    public static bool Exists(this SceneObject? obj) => obj is not null && !obj.IsDestroyed;

    public static bool Exists(this Component? component) => component is not null && !component.IsDestroyed;

    public static bool Exists(this Transform? transform) => transform is not null && transform.SceneObject.Exists();
}

namespace Flagfall.Engine;

/// <summary>A track whose target is a <typeparamref name="T"/> (a component, the transform or the object itself).</summary>
public sealed class AnimationTrack<T> : AnimationTrack where T : class
{
    private readonly Action<T, float> _setter;

    internal AnimationTrack(string path, Action<T, float> setter, Curve curve, string property) : base(path, curve, property)
    {
        _setter = setter;
    }

    public override Type TargetType => typeof(T);

    internal override object? Resolve(SceneObject obj)
    {
        if (obj.Transform is T transform) return transform;
        if (obj is T self) return self;
        return obj.GetComponent<T>();
    }

    internal override void Apply(object target, float value) => _setter((T)target, value);
}

namespace Flagfall.Engine;

/// <summary>One animated value of a clip: where its target is, and how a sampled value is written to it.</summary>
/// <remarks>A track finds its target once per animator (at bind time); sampling then only evaluates the curve and
/// calls the setter.</remarks>
public abstract class AnimationTrack
{
    private protected AnimationTrack(string path, Curve curve, string property)
    {
        Path = path;
        Curve = curve;
        Property = property;
    }

    /// <summary>The target object, as child names separated by '/' from the animator's object ("" is the object itself).</summary>
    public string Path { get; }

    public Curve Curve { get; }

    /// <summary>What the track animates, for messages.</summary>
    public string Property { get; }

    /// <summary>Which of the clip's own setters the track uses, if any (sampling then writes the value directly).</summary>
    internal AnimationTrackKind Kind { get; init; }

    /// <summary>The type of the target: a component type, <see cref="Transform"/> or <see cref="SceneObject"/>.</summary>
    public abstract Type TargetType { get; }

    internal abstract object? Resolve(SceneObject obj);

    internal abstract void Apply(object target, float value);
}

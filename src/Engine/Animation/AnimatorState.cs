namespace Flagfall.Engine;

/// <summary>A named state of an animator controller: the clip it plays, at what speed, looping or not.</summary>
public sealed class AnimatorState
{
    internal readonly List<AnimatorTransition> Outgoing = new();

    internal AnimatorState(int index, string name, AnimationClip? clip, float speed, bool? loop)
    {
        Index = index;
        Name = name;
        Clip = clip;
        Speed = speed;
        LoopOverride = loop;
        ShortNameHash = Animator.StringToHash(name);
        FullPathHash = Animator.StringToHash(AnimatorController.LayerName + "." + name);
    }

    public int Index { get; }
    public string Name { get; }

    /// <summary>The clip played; none for an empty state (length 0, nothing animated).</summary>
    public AnimationClip? Clip { get; }

    /// <summary>Multiplies the animator's speed while in this state; 0 or more.</summary>
    public float Speed { get; }

    /// <summary>Overrides the clip's own looping; none keeps the clip's.</summary>
    public bool? LoopOverride { get; }

    public bool Loop => LoopOverride ?? Clip?.Loop ?? false;

    /// <summary>Seconds of one pass of the clip at speed 1.</summary>
    public float Length => Clip?.Length ?? 0f;

    public int ShortNameHash { get; }

    /// <summary>The hash of "Base Layer." + the name.</summary>
    public int FullPathHash { get; }

    public IReadOnlyList<AnimatorTransition> Transitions => Outgoing;

    /// <summary>True once a transition on exit time alone leaves this state; without one a step never looks for one.</summary>
    internal bool HasExitTimeTransitions { get; private set; }

    internal void AddOutgoing(AnimatorTransition transition)
    {
        Outgoing.Add(transition);
        if (transition.TriggerIndex < 0) HasExitTimeTransitions = true;
    }

    public override string ToString() => Name;
}

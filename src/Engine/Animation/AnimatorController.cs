namespace Flagfall.Engine;

/// <summary>A state machine of animation clips: named states, a default state and the transitions between them.</summary>
/// <remarks>A controller is an asset shared by many animators: it holds no playback state, only the graph. It has
/// one layer, <see cref="LayerName"/>. States and transitions are added while it is built; animators that already
/// use it pick changes up on their next step.</remarks>
public sealed class AnimatorController
{
    /// <summary>The name of the one layer; a state's full path is this, a dot and the state's name.</summary>
    public const string LayerName = "Base Layer";

    private readonly List<AnimatorState> _states = new();
    private readonly List<AnimatorTransition> _anyState = new();
    private readonly List<string> _triggers = new();
    private int[] _triggerHashes = [];

    public AnimatorController(string name) { Name = name; }

    public string Name { get; }

    public IReadOnlyList<AnimatorState> States => _states;

    /// <summary>The state an animator enters when enabled: the first one added unless set.</summary>
    public AnimatorState? DefaultState { get; private set; }

    /// <summary>Transitions taken from whatever state is current.</summary>
    public IReadOnlyList<AnimatorTransition> AnyStateTransitions => _anyState;

    /// <summary>The trigger names the transitions use, in the order first used.</summary>
    public IReadOnlyList<string> Triggers => _triggers;

    internal int Version { get; private set; }

    internal List<AnimatorTransition> AnyStateList => _anyState;

    /// <summary>Adds a state playing <paramref name="clip"/> (none: an empty state).</summary>
    /// <param name="speed">Multiplies the animator's speed in this state; 0 or more.</param>
    /// <param name="loop">Overrides the clip's looping; none keeps the clip's.</param>
    /// <param name="name">The state's name, unique in the controller.</param>
    /// <param name="clip">The clip the state plays.</param>
    public AnimatorState AddState(string name, AnimationClip? clip, float speed = 1f, bool? loop = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (speed < 0 || float.IsNaN(speed)) throw new ArgumentOutOfRangeException(nameof(speed), "a state's speed is 0 or more");
        var state = new AnimatorState(_states.Count, name, clip, speed, loop);
        foreach (var s in _states)
            if (s.ShortNameHash == state.ShortNameHash)
                throw new ArgumentException($"controller '{Name}' already has a state '{s.Name}'" + (s.Name == name ? "" : $" (same hash as '{name}')"), nameof(name));
        _states.Add(state);
        DefaultState ??= state;
        Version++;
        return state;
    }

    public void SetDefaultState(string name)
    {
        DefaultState = FindState(name) ?? throw new ArgumentException($"controller '{Name}' has no state '{name}'", nameof(name));
        Version++;
    }

    /// <summary>Adds a transition from <paramref name="from"/> (none: from any state) to <paramref name="to"/>.</summary>
    /// <param name="trigger">Taken when this trigger is set (using it up); none for a transition on exit time alone.</param>
    /// <param name="exitTime">Taken once the state's normalized time reaches this (1: the end of the clip's first pass).</param>
    /// <remarks>A trigger transition is checked at the start of each step, from-any-state transitions first, then the
    /// current state's, in the order added. A transition on exit time alone is taken during the step at the exact
    /// moment, and the time left over in the step carries on in the new state.</remarks>
    /// <param name="from">The state the transition leaves; none for any state.</param>
    /// <param name="to">The state it enters.</param>
    public AnimatorTransition AddTransition(string? from, string to, string? trigger = null, float? exitTime = null)
    {
        if (trigger is null && exitTime is null) throw new ArgumentException("a transition needs a trigger, an exit time or both");
        if (from is null && trigger is null) throw new ArgumentException("a transition from any state needs a trigger");
        if (exitTime is { } e && (e < 0 || float.IsNaN(e))) throw new ArgumentOutOfRangeException(nameof(exitTime));
        var source = from is null ? null : FindState(from) ?? throw new ArgumentException($"controller '{Name}' has no state '{from}'", nameof(from));
        var target = FindState(to) ?? throw new ArgumentException($"controller '{Name}' has no state '{to}'", nameof(to));
        var triggerIndex = -1;
        if (trigger is not null)
        {
            triggerIndex = _triggers.IndexOf(trigger);
            if (triggerIndex < 0)
            {
                triggerIndex = _triggers.Count;
                _triggers.Add(trigger);
                _triggerHashes = [.. _triggerHashes, Animator.StringToHash(trigger)];
            }
        }
        var transition = new AnimatorTransition(source, target, trigger, triggerIndex, exitTime);
        if (source is null) _anyState.Add(transition);
        else source.AddOutgoing(transition);
        Version++;
        return transition;
    }

    /// <summary>A state by its name or its full path ("Base Layer.Attack"); none if absent.</summary>
    public AnimatorState? FindState(string name) => FindState(Animator.StringToHash(name));

    /// <summary>A state by the hash of its name or of its full path; none if absent.</summary>
    public AnimatorState? FindState(int hash)
    {
        foreach (var s in _states)
            if (s.ShortNameHash == hash || s.FullPathHash == hash) return s;
        return null;
    }

    /// <summary>The index of the trigger with this hash, or -1.</summary>
    internal int TriggerIndexOf(int hash)
    {
        var hashes = _triggerHashes;
        for (var i = 0; i < hashes.Length; i++)
            if (hashes[i] == hash) return i;
        return -1;
    }

    public override string ToString() => Name;
}

namespace Flagfall.Engine;

/// <summary>What an animator's current state is and how far it has played, as read by <see cref="Animator.GetCurrentAnimatorStateInfo"/>.</summary>
public readonly struct AnimatorStateInfo
{
    internal AnimatorStateInfo(AnimatorState state, float normalizedTime, float speed)
    {
        Name = state.Name;
        FullPathHash = state.FullPathHash;
        ShortNameHash = state.ShortNameHash;
        NormalizedTime = normalizedTime;
        Length = state.Length;
        Loop = state.Loop;
        Speed = speed;
    }

    /// <summary>The state's name; none when the animator has no state.</summary>
    public string? Name { get; }

    /// <summary><see cref="Animator.StringToHash"/> of "Base Layer." + the state's name.</summary>
    public int FullPathHash { get; }

    public int ShortNameHash { get; }

    /// <summary>Passes played since the state started: 0.5 halfway through the first, 2.25 a quarter into the third;
    /// a clip that does not loop goes on past 1 while it holds its end.</summary>
    public float NormalizedTime { get; }

    /// <summary>Seconds of one pass of the clip at speed 1.</summary>
    public float Length { get; }

    public bool Loop { get; }

    /// <summary>The speed the state plays at (the animator's times the state's).</summary>
    public float Speed { get; }

    /// <summary>True when <paramref name="name"/> is the state's name or its full path.</summary>
    public bool IsName(string name)
    {
        if (Name is null) return false;
        var hash = Animator.StringToHash(name);
        return hash == ShortNameHash || hash == FullPathHash;
    }

    public override string ToString() => Name is null ? "(no state)" : $"{Name} @ {NormalizedTime:0.###}";
}

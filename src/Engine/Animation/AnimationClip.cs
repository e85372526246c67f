namespace Flagfall.Engine;

/// <summary>A timeline that sets values on an object and its children over time, and calls its methods at set times.</summary>
/// <remarks>
/// <para>A clip is an asset shared by every animator that plays it. Tracks and events are added while the clip is
/// built; an animator that already bound the clip binds it again when it changes.</para>
/// <para>An event at time <c>t</c> fires once each time playback passes <c>t</c>: an event at 0 when the state
/// starts (and at the start of each loop), an event at <see cref="Length"/> when the end is reached; events at the
/// same time fire in the order they were added. See <see cref="Animator"/> for when in the frame that happens.</para>
/// </remarks>
public sealed class AnimationClip
{
    private static readonly Action<Transform, float> _setPositionX = static (t, v) => t.LocalPosition = t.LocalPosition with { X = v };
    private static readonly Action<Transform, float> _setPositionY = static (t, v) => t.LocalPosition = t.LocalPosition with { Y = v };
    private static readonly Action<Transform, float> _setScaleX = static (t, v) => t.LocalScale = t.LocalScale with { X = v };
    private static readonly Action<Transform, float> _setScaleY = static (t, v) => t.LocalScale = t.LocalScale with { Y = v };
    private static readonly Action<Transform, float> _setScale = static (t, v) => t.LocalScale = new System.Numerics.Vector2(v, v);
    private static readonly Action<Transform, float> _setRotation = static (t, v) => t.LocalRotation = v;
    private static readonly Action<SceneObject, float> _setActive = static (o, v) => o.SetActive(v >= 0.5f);

    private AnimationTrack[] _tracks = [];
    private AnimationEvent[] _events = [];
    private bool _loop;

    /// <param name="length">Seconds of one pass.</param>
    /// <param name="loop">True starts the clip over at its end; false holds its last values.</param>
    /// <param name="name">The clip's name, for messages.</param>
    public AnimationClip(string name, float length, bool loop = false)
    {
        if (length < 0 || float.IsNaN(length)) throw new ArgumentOutOfRangeException(nameof(length), "a clip's length is 0 or more seconds");
        Name = name;
        Length = length;
        _loop = loop;
    }

    public string Name { get; }

    /// <summary>Seconds of one pass.</summary>
    public float Length { get; }

    public bool Loop
    {
        get => _loop;
        set
        {
            _loop = value;
            Edits++;
        }
    }

    public IReadOnlyList<AnimationTrack> Tracks => _tracks;

    /// <summary>The events, by time (events of the same time in the order they were added).</summary>
    public IReadOnlyList<AnimationEvent> Events => _events;

    internal AnimationTrack[] TrackArray => _tracks;
    internal AnimationEvent[] EventArray => _events;

    /// <summary>True when writing a track can run code other than the write (a caller's setter, or showing or hiding
    /// an object), which may change what plays.</summary>
    internal bool TracksRunOtherCode { get; private set; }

    /// <summary>Grows each time a track or an event is added, so animators know to bind again.</summary>
    internal int Version { get; private set; }

    /// <summary>Grows with every change to the clip (its tracks, events or looping), so that a step taken from a
    /// record of the clip's shape knows it is out of date.</summary>
    internal int Edits { get; private set; }

    /// <summary>Animates a float of a <typeparamref name="T"/> on the object at <paramref name="path"/>.</summary>
    /// <param name="path">Child names separated by '/' from the animator's object; "" for the object itself.</param>
    /// <param name="setter">Writes a sampled value (created once, called every frame).</param>
    /// <param name="property">What is animated, for messages.</param>
    /// <param name="curve">The value over the clip's time.</param>
    public AnimationClip AddTrack<T>(string path, Action<T, float> setter, Curve curve, string? property = null) where T : class =>
        AddTrack(path, setter, curve, property, AnimationTrackKind.Custom);

    private AnimationClip AddTrack<T>(string path, Action<T, float> setter, Curve curve, string? property, AnimationTrackKind kind) where T : class
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(setter);
        ArgumentNullException.ThrowIfNull(curve);
        _tracks = [.. _tracks, new AnimationTrack<T>(path, setter, curve, property ?? typeof(T).Name) { Kind = kind }];
        if (kind is AnimationTrackKind.Custom or AnimationTrackKind.Active) TracksRunOtherCode = true;
        Version++;
        Edits++;
        return this;
    }

    public AnimationClip AddLocalPositionX(string path, Curve curve) => AddTrack(path, _setPositionX, curve, "LocalPosition.x", AnimationTrackKind.PositionX);
    public AnimationClip AddLocalPositionY(string path, Curve curve) => AddTrack(path, _setPositionY, curve, "LocalPosition.y", AnimationTrackKind.PositionY);
    public AnimationClip AddLocalScaleX(string path, Curve curve) => AddTrack(path, _setScaleX, curve, "LocalScale.x", AnimationTrackKind.ScaleX);
    public AnimationClip AddLocalScaleY(string path, Curve curve) => AddTrack(path, _setScaleY, curve, "LocalScale.y", AnimationTrackKind.ScaleY);

    /// <summary>Animates both scale axes with one curve.</summary>
    public AnimationClip AddLocalScale(string path, Curve curve) => AddTrack(path, _setScale, curve, "LocalScale", AnimationTrackKind.Scale);

    /// <summary>Animates the local rotation, in degrees.</summary>
    public AnimationClip AddLocalRotation(string path, Curve curve) => AddTrack(path, _setRotation, curve, "LocalRotation", AnimationTrackKind.Rotation);

    /// <summary>Shows the object at <paramref name="path"/> while the curve is 0.5 or more, hides it below.</summary>
    public AnimationClip AddActive(string path, Curve curve) => AddTrack(path, _setActive, curve, "Active", AnimationTrackKind.Active);

    /// <summary>Animates one channel of a colour that <paramref name="get"/> reads and <paramref name="set"/> writes on a <typeparamref name="T"/>.</summary>
    public AnimationClip AddColorChannel<T>(string path, Func<T, Color> get, Action<T, Color> set, ColorChannel channel, Curve curve) where T : class =>
        AddColorChannel(path, get, set, channel, curve, AnimationTrackKind.Custom);

    private AnimationClip AddColorChannel<T>(string path, Func<T, Color> get, Action<T, Color> set, ColorChannel channel, Curve curve, AnimationTrackKind kind) where T : class
    {
        ArgumentNullException.ThrowIfNull(get);
        ArgumentNullException.ThrowIfNull(set);
        Action<T, float> setter = channel switch
        {
            ColorChannel.R => (t, v) => set(t, get(t) with { R = v }),
            ColorChannel.G => (t, v) => set(t, get(t) with { G = v }),
            ColorChannel.B => (t, v) => set(t, get(t) with { B = v }),
            ColorChannel.A => (t, v) => set(t, get(t) with { A = v }),
            _ => throw new ArgumentOutOfRangeException(nameof(channel)),
        };
        return AddTrack(path, setter, curve, $"{typeof(T).Name}.Color.{channel}", kind);
    }

    /// <summary>Animates one colour channel of the sprite renderer at <paramref name="path"/> (A fades it).</summary>
    public AnimationClip AddSpriteColor(string path, ColorChannel channel, Curve curve) =>
        AddColorChannel<SpriteRenderer>(path, static r => r.Color, static (r, c) => r.Color = c, channel, curve, channel switch
        {
            ColorChannel.R => AnimationTrackKind.SpriteR,
            ColorChannel.G => AnimationTrackKind.SpriteG,
            ColorChannel.B => AnimationTrackKind.SpriteB,
            _ => AnimationTrackKind.SpriteA,
        });

    /// <summary>Calls <paramref name="functionName"/> on the animated object's components when playback passes <paramref name="time"/>.</summary>
    /// <remarks>Each component of the animator's object that has a method of that name receives the call: the first
    /// such method of its type (public or not, declared on the component's own types, returning nothing) that takes
    /// no parameter or one parameter the argument fits. With an argument, a method that takes it is preferred; a
    /// method with a parameter but no argument given receives the parameter type's default.</remarks>
    public AnimationClip AddEvent(float time, string functionName, object? argument = null)
    {
        if (time < 0 || time > Length || float.IsNaN(time))
            throw new ArgumentOutOfRangeException(nameof(time), $"event time {time} is outside clip '{Name}' (0..{Length})");
        ArgumentException.ThrowIfNullOrEmpty(functionName);
        var at = _events.Length;
        while (at > 0 && _events[at - 1].Time > time) at--;
        var events = new AnimationEvent[_events.Length + 1];
        Array.Copy(_events, events, at);
        events[at] = new AnimationEvent(time, functionName, argument);
        Array.Copy(_events, at, events, at + 1, _events.Length - at);
        _events = events;
        Version++;
        Edits++;
        return this;
    }

    public override string ToString() => Name;
}

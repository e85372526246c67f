using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text;

namespace Flagfall.Engine;

/// <summary>Plays an animator controller on its object: the current state's clip sets values and fires events, and
/// triggers and exit times move it between states.</summary>
/// <remarks>
/// <para>Animators advance in the animation step of the frame: after Update, the routines and the tweens, before
/// LateUpdate (see <see cref="Runtime"/>). In that step an animator first takes a trigger transition whose trigger
/// is set, then advances its state by the frame's delta (game time, or real time in
/// <see cref="AnimatorUpdateMode.UnscaledTime"/>) times <see cref="Speed"/> times the state's speed, writes the
/// clip's values at the new time and then calls the events passed on the way, in time order. A state started by
/// <see cref="Play(string, float)"/> or a transition includes its time 0, so an event at 0 fires in the first step of the state.
/// If an event changes the state or disables the animator, the rest of that step's events are not called.</para>
/// <para>Transitions are instant (there is no blending, <see cref="IsInTransition"/> is always false). On enable the
/// animator starts over in the controller's default state; with no controller it does nothing.</para>
/// <para>Targets of tracks and receivers of events are found for every clip of the controller at once, the first
/// time the animator is enabled with the controller (or is given it while enabled), and kept from then on, also while
/// the animator is disabled, so that an object taken from a pool again finds nothing and allocates nothing. Call
/// <see cref="Rebind"/> after adding children or components they should reach; a clip changed after it was bound is
/// bound again when it next plays.</para>
/// </remarks>
public sealed class Animator : Behaviour
{
    internal const double TimeEpsilon = 1e-6;
    // A frame never replays a looping clip more often than this; the time scale cap keeps frames far shorter.
    private const int MaxPassesPerStep = 1000;
    private const int MaxStatesPerStep = 8;
    // Whole numbers of a clip's length (a float) below this are exact in a double.
    internal const long MaxExactPass = 1L << 29;

    internal int SystemSlot = -1;
    // Set on the first enable; the system's record holds the playback time while it is armed (see AnimatorSlot).
    private AnimatorSystem? _system;
    private AnimatorController? _controller;
    private int _controllerVersion;
    private AnimatorState? _state;
    // The binding of each state of the controller, by state index; states that share a clip share its binding.
    private AnimationClipBinding?[] _bindings = [];
    // The state whose binding is in use and what sampling reads of that binding, kept here so that a step reads the
    // animator and the animated objects but not the binding: with thousands of animators each object a step reaches is
    // a likely cache miss.
    private AnimatorState? _playing;
    private AnimationClipBinding? _playingBinding;
    private int _playingVersion;
    private object? _firstTarget;
    internal object? FirstTarget => _firstTarget;
    private object?[] _targets = [];
    private bool[] _triggers = [];
    // How many of _triggers are set: with none (nearly every step) the trigger transitions are not looked at.
    private int _triggersSet;
    private double _time;
    // The pass of a looping state that _time was last sampled in, [_passStart, _passEnd) with _passStart = _pass
    // times the length, so that sampling and events within it subtract instead of dividing; _passEnd <= _passStart
    // when none is known.
    private long _pass;
    private double _passStart;
    private double _passEnd;
    private bool _entered;
    private int _stateSerial;
    // Between OnEnable and OnDisable. Not IsActiveAndEnabled: an object still being built from a prefab answers true
    // there before its later components exist, and binding then would miss them.
    private bool _enabledNow;
    private float _speed = 1f;
    private AnimatorUpdateMode _updateMode;

    /// <summary>The graph this animator plays; setting another starts over in its default state.</summary>
    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            if (ReferenceEquals(_controller, value)) return;
            _controller = value;
            _bindings = [];
            _playing = null;
            SyncController();
            EnterState(value?.DefaultState, 0f);
            if (_enabledNow) BindAll();
        }
    }

    /// <summary>Multiplies the speed of every state; 0 freezes the animator.</summary>
    public float Speed
    {
        get => _speed;
        set
        {
            Disarm();
            _speed = value;
        }
    }

    public AnimatorUpdateMode UpdateMode
    {
        get => _updateMode;
        set
        {
            Disarm();
            _updateMode = value;
        }
    }

    /// <summary>Always false: transitions here are instant.</summary>
    public bool IsInTransition => false;

    /// <summary>The state playing now, or none without a controller.</summary>
    public AnimatorState? CurrentState => _state;

    /// <summary>A stable 32-bit hash of a state, trigger or path name (FNV-1a of its UTF-8 bytes), the same in every run.</summary>
    public static int StringToHash(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        const uint offset = 2166136261;
        const uint prime = 16777619;
        var hash = offset;
        foreach (var c in name)
        {
            if (c < 0x80)
            {
                hash = (hash ^ c) * prime;
                continue;
            }
            // Rare: names are ASCII in practice; hash the UTF-8 bytes so any text hashes the same everywhere.
            hash = offset;
            foreach (var b in Encoding.UTF8.GetBytes(name)) hash = (hash ^ b) * prime;
            break;
        }
        return unchecked((int)hash);
    }

    /// <summary>Starts the state <paramref name="stateName"/> (its name or full path) at <paramref name="normalizedTime"/> (0: its start).</summary>
    /// <remarks>A state already playing starts over. An unknown name is logged and changes nothing.</remarks>
    public void Play(string stateName, float normalizedTime = 0f)
    {
        if (_controller is null) return;
        var state = _controller.FindState(stateName);
        if (state is null)
        {
            Runtime.Log.Warning($"Animator.Play: state '{stateName}' could not be found in controller '{_controller.Name}' (on '{SceneObject.Name}')");
            return;
        }
        EnterState(state, normalizedTime);
    }

    /// <summary>Starts the state whose name or full-path hash is <paramref name="stateHash"/>.</summary>
    public void Play(int stateHash, float normalizedTime = 0f)
    {
        if (_controller is null) return;
        var state = _controller.FindState(stateHash);
        if (state is null)
        {
            Runtime.Log.Warning($"Animator.Play: state hash {stateHash} could not be found in controller '{_controller.Name}' (on '{SceneObject.Name}')");
            return;
        }
        EnterState(state, normalizedTime);
    }

    /// <summary>Sets a trigger; it stays set until a transition uses it or <see cref="ResetTrigger(string)"/>.</summary>
    /// <remarks>A name no transition of the controller uses is ignored.</remarks>
    public void SetTrigger(string name) => SetTrigger(StringToHash(name));

    public void SetTrigger(int hash) => SetTriggerValue(hash, true);

    public void ResetTrigger(string name) => ResetTrigger(StringToHash(name));

    public void ResetTrigger(int hash) => SetTriggerValue(hash, false);

    /// <summary>True when the trigger is set and not yet used.</summary>
    public bool IsTriggerSet(string name)
    {
        SyncController();
        var i = _controller?.TriggerIndexOf(StringToHash(name)) ?? -1;
        return i >= 0 && _triggers[i];
    }

    /// <summary>The current state and how far it has played; a default value (no name) without a controller.</summary>
    public AnimatorStateInfo GetCurrentAnimatorStateInfo()
    {
        if (_state is null) return default;
        var length = _state.Length;
        var time = SystemSlot >= 0 && _system!.TryGetTime(SystemSlot, out var armed) ? armed : _time;
        var normalized = length > 0 ? (float)(time / length) : 1f;
        return new AnimatorStateInfo(_state, normalized, Speed * _state.Speed);
    }

    /// <summary>Finds track targets and event receivers again and starts over in the default state.</summary>
    /// <remarks>Enabled, the animator finds them at once; disabled, when it is next enabled.</remarks>
    public void Rebind()
    {
        _bindings = [];
        _playing = null;
        SyncController();
        EnterState(_controller?.DefaultState, 0f);
        if (_enabledNow) BindAll();
    }

    protected internal override void OnEnable()
    {
        SyncController();
        Array.Clear(_triggers);
        _triggersSet = 0;
        EnterState(_controller?.DefaultState, 0f);
        _enabledNow = true;
        BindAll();
        _system ??= AnimatorSystem.Of(Runtime);
        _system.Add(this);
    }

    protected internal override void OnDisable()
    {
        _enabledNow = false;
        _system?.Remove(this);
    }

    // Takes the playback time back from the system's record, if it holds it, before anything changes how this steps.
    private void Disarm()
    {
        if (SystemSlot >= 0) _system!.Disarm(SystemSlot);
    }

    /// <summary>Takes back the playback time the system's record held; the system calls this when it disarms it.</summary>
    internal void TakeTime(in AnimatorSlot slot)
    {
        _time = slot.Time;
        // Steps from a record armed at the end of a pass began the next one, which sampling would have found.
        if (slot.Loop && slot.Time - slot.PassStart >= TimeEpsilon)
        {
            _passStart = slot.PassStart;
            _passEnd = slot.Limit;
            _pass = slot.Pass;
        }
    }

    private void SetTriggerValue(int hash, bool value)
    {
        SyncController();
        var i = _controller?.TriggerIndexOf(hash) ?? -1;
        if (i < 0 || _triggers[i] == value) return;
        Disarm();
        _triggers[i] = value;
        _triggersSet += value ? 1 : -1;
    }

    private void SyncController()
    {
        if (_controller is null)
        {
            _controllerVersion = 0;
            return;
        }
        if (_controllerVersion == _controller.Version && _triggers.Length == _controller.Triggers.Count) return;
        _controllerVersion = _controller.Version;
        if (_triggers.Length != _controller.Triggers.Count)
        {
            Array.Resize(ref _triggers, _controller.Triggers.Count);
            _triggersSet = 0;
            foreach (var set in _triggers) if (set) _triggersSet++;
        }
        // A state removed from the graph cannot happen (states are only added), but a state of another controller can.
        if (_state is not null && !ReferenceEquals(_controller.States.ElementAtOrDefault(_state.Index), _state))
            EnterState(_controller.DefaultState, 0f);
        else if (_state is null && _controller.DefaultState is not null)
            EnterState(_controller.DefaultState, 0f);
    }

    private void EnterState(AnimatorState? state, float normalizedTime)
    {
        Disarm();
        _state = state;
        _time = state is null ? 0 : Math.Max(0f, normalizedTime) * (double)state.Length;
        _entered = true;
        _passEnd = double.NegativeInfinity;
        _stateSerial++;
    }

    // Binds each state's clip that is not bound yet (or changed since): on enable, so that a pooled object's later
    // lives find and allocate nothing.
    private void BindAll()
    {
        if (_controller is null) return;
        var states = _controller.States;
        for (var i = 0; i < states.Count; i++) Bind(states[i]);
    }

    /// <summary>One animation step; see the type's remarks for the order.</summary>
    internal void Advance(float deltaTime)
    {
        var controller = _controller;
        if (controller is null) return;
        if (_controllerVersion != controller.Version) SyncController();
        if (_state is null) return;

        if (_triggersSet > 0) TakeTriggerTransition();
        var seconds = (double)deltaTime * Speed;
        if (seconds < 0) seconds = 0;

        for (var hop = 0; hop < MaxStatesPerStep; hop++)
        {
            var state = _state!;
            var serial = _stateSerial;
            var length = (double)state.Length;
            var from = _time;
            var to = from + seconds * state.Speed;

            // The earliest exit-time transition this step reaches, if any.
            AnimatorTransition? exit = null;
            var exitAt = double.PositiveInfinity;
            if (state.HasExitTimeTransitions)
            {
                var outgoing = state.Outgoing;
                for (var i = 0; i < outgoing.Count; i++)
                {
                    var t = outgoing[i];
                    if (t.TriggerIndex >= 0 || t.ExitTime is not { } e) continue;
                    var at = Math.Max(from, e * length);
                    if (at <= to + TimeEpsilon && at < exitAt)
                    {
                        exit = t;
                        exitAt = at;
                    }
                }
            }
            var end = exit is null ? to : Math.Min(to, exitAt);

            // Only a caller's setter, a shown or hidden object or an event's receiver can change the state or stop the
            // animator; the common step runs none of them and need not look.
            var ranOtherCode = false;
            var clip = state.Clip;
            if (clip is not null)
            {
                if (!ReferenceEquals(_playing, state) || _playingVersion != clip.Version) UseBinding(state);
                var tracks = clip.TrackArray;
                // A loop without tracks still keeps its pass, so that its coming steps can run from the record.
                if (tracks.Length != 0 || state.Loop)
                {
                    Sample(tracks, state, end);
                    ranOtherCode = clip.TracksRunOtherCode;
                }
                if (clip.EventArray.Length != 0) ranOtherCode |= FireEvents(_playingBinding!, state, from, end, _entered, serial);
            }
            _entered = false;
            if (serial != _stateSerial || (ranOtherCode && !IsActiveAndEnabled)) return;
            _time = end;
            if (exit is null) return;

            // Carry the time left in this step into the next state, at that state's speed.
            seconds = state.Speed > 0 ? Math.Max(0, to - end) / state.Speed : 0;
            EnterState(exit.To, 0f);
        }
    }

    /// <summary>Arms the system's record of this animator when its coming steps are plain ones; the system calls this
    /// after a full step.</summary>
    /// <remarks>Plain: a state that plays a bound clip whose tracks run no other code, at a speed above 0, with no
    /// trigger set and no exit-time transition, already past its first step, its time within the pass last sampled (a
    /// clip played once: before its end), or just past the end of a pass. The record then steps the time within that
    /// pass (or the next), short of the tolerance at its start, until its end or the next event the full step would
    /// fire (with the same tolerance), whichever comes first.</remarks>
    internal void Arm(ref AnimatorSlot slot)
    {
        var state = _state;
        var controller = _controller;
        if (state is null || controller is null || _entered || _triggersSet > 0 || state.HasExitTimeTransitions) return;
        var clip = state.Clip;
        if (clip is null || clip.TracksRunOtherCode || !ReferenceEquals(_playing, state) || _playingVersion != clip.Version
            || _controllerVersion != controller.Version) return;
        var length = (double)state.Length;
        var rate = (double)_speed * state.Speed;
        if (!(length > 0) || !(rate > 0)) return;
        var loop = state.Loop;
        double start, limit;
        var passNow = _pass;
        if (loop && _time >= _passStart && _time < _passEnd)
        {
            if (_pass >= MaxExactPass) return;
            start = _passStart;
            limit = _passEnd;
        }
        else if (loop)
        {
            // At the end of a pass (sampling shows the clip's end for a time within the tolerance past it) the pass
            // last sampled is the one before; the next pass starts at a whole number of lengths, exact for any
            // reasonable count, so that the record's subtraction within it gives the remainder sampling would take.
            if (clip.TrackArray.Length == 0) return;
            var local = _time % length;
            if (!(local < TimeEpsilon && _time > TimeEpsilon)) return;
            var pass = (long)Math.Round((_time - local) / length);
            if (pass >= MaxExactPass) return;
            passNow = pass;
            start = pass * length;
            limit = (pass + 1) * length;
        }
        else
        {
            if (!(_time < length)) return;
            start = 0;
            limit = length;
        }

        // The first event after the time (as FireEvents reckons it), in this pass or at the start of the next one.
        var events = clip.EventArray;
        var next = double.PositiveInfinity;
        if (events.Length != 0)
        {
            var after = _time + TimeEpsilon;
            if (loop) next = limit + events[0].Time;
            for (var i = 0; i < events.Length; i++)
            {
                var at = start + events[i].Time;
                if (at <= after) continue;
                next = Math.Min(next, at);
                break;
            }
        }

        slot.Armed = true;
        slot.Loop = loop;
        slot.Unscaled = _updateMode == AnimatorUpdateMode.UnscaledTime;
        slot.ClipEdits = clip.Edits;
        slot.ControllerVersion = _controllerVersion;
        slot.Time = _time;
        slot.Rate = rate;
        slot.PassStart = start;
        slot.Limit = limit;
        slot.Pass = passNow;
        slot.Length = length;
        slot.NextEvent = next;
        slot.Clip = clip;
        slot.Controller = controller;
        slot.FirstTarget = _firstTarget;
        slot.Targets = _targets;
        slot.TrackCount = clip.TrackArray.Length;
    }

    private void TakeTriggerTransition()
    {
        var any = _controller!.AnyStateList;
        for (var i = 0; i < any.Count; i++)
            if (TryTrigger(any[i])) return;
        var outgoing = _state!.Outgoing;
        for (var i = 0; i < outgoing.Count; i++)
            if (TryTrigger(outgoing[i])) return;
    }

    private bool TryTrigger(AnimatorTransition t)
    {
        var index = t.TriggerIndex;
        if (index < 0 || index >= _triggers.Length || !_triggers[index]) return false;
        if (t.ExitTime is { } e && _state!.Length > 0 && _time < e * _state.Length - TimeEpsilon) return false;
        _triggers[index] = false;
        _triggersSet--;
        EnterState(t.To, 0f);
        return true;
    }

    // Takes the state's binding as bound on enable; binds here only when the clip changed or the state was added since.
    private void UseBinding(AnimatorState state)
    {
        var binding = Bind(state)!;
        _playing = state;
        _playingBinding = binding;
        _playingVersion = binding.Version;
        _targets = binding.Targets;
        _firstTarget = _targets.Length > 0 ? _targets[0] : null;
    }

    private AnimationClipBinding? Bind(AnimatorState state)
    {
        var clip = state.Clip;
        if (clip is null) return null;
        var index = state.Index;
        if (index >= _bindings.Length) Array.Resize(ref _bindings, _controller!.States.Count);
        if (_bindings[index] is { } bound && ReferenceEquals(bound.Clip, clip) && bound.Version == clip.Version) return bound;
        AnimationClipBinding? binding = null;
        for (var i = 0; i < _bindings.Length && binding is null; i++)
            if (_bindings[i] is { } other && ReferenceEquals(other.Clip, clip) && other.Version == clip.Version) binding = other;
        binding ??= new AnimationClipBinding(clip, this);
        // Every state of this clip takes the new binding, so a changed clip is bound once, not once per state.
        var states = _controller!.States;
        for (var i = 0; i < _bindings.Length; i++)
            if (ReferenceEquals(states[i].Clip, clip)) _bindings[i] = binding;
        return binding;
    }

    private void Sample(AnimationTrack[] tracks, AnimatorState state, double time)
    {
        var length = (double)state.Length;
        double local;
        if (length <= 0) local = 0;
        else if (state.Loop)
        {
            // Time only grows within a state, so a time in the pass last sampled is past that pass's start.
            if (time >= _passStart && time < _passEnd) local = time - _passStart;
            else
            {
                local = time % length;
                // The end of a pass shows the end of the clip, not the start of the next pass.
                if (local < TimeEpsilon && time > TimeEpsilon) local = length;
                else
                {
                    _pass = (long)Math.Round((time - local) / length);
                    _passStart = _pass * length;
                    _passEnd = (_pass + 1) * length;
                }
            }
        }
        else local = Math.Min(time, length);
        var at = (float)local;
        for (var i = 0; i < tracks.Length; i++)
        {
            var target = i == 0 ? _firstTarget : _targets[i];
            if (target is null) continue;
            var track = tracks[i];
            Write(track.Kind, track, target, track.Evaluate(at));
        }
    }

    /// <summary>Writes one track's sampled value to its target, as the full step and the system's armed step do.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static void Write(AnimationTrackKind kind, AnimationTrack track, object target, float value)
    {
        // The clip's own setters are written out here: thousands of animators sample every frame, and a virtual
        // call into a delegate (three for a colour channel) per track is most of what a track costs. Each kind's
        // target was resolved as that kind's type when the clip was bound.
        switch (kind)
        {
            case AnimationTrackKind.PositionX:
                Unsafe.As<Transform>(target).SetLocalPositionAxis(0, value);
                break;
            case AnimationTrackKind.PositionY:
                Unsafe.As<Transform>(target).SetLocalPositionAxis(1, value);
                break;
            case AnimationTrackKind.ScaleX:
                Unsafe.As<Transform>(target).SetLocalScaleAxis(0, value);
                break;
            case AnimationTrackKind.ScaleY:
                Unsafe.As<Transform>(target).SetLocalScaleAxis(1, value);
                break;
            case AnimationTrackKind.Scale:
                Unsafe.As<Transform>(target).LocalScale = new Vector2(value, value);
                break;
            case AnimationTrackKind.Rotation:
                Unsafe.As<Transform>(target).LocalRotation = value;
                break;
            case AnimationTrackKind.Active:
                Unsafe.As<SceneObject>(target).SetActive(value >= 0.5f);
                break;
            case AnimationTrackKind.SpriteR:
            {
                var r = Unsafe.As<SpriteRenderer>(target);
                r.Color = r.Color with { R = value };
                break;
            }
            case AnimationTrackKind.SpriteG:
            {
                var r = Unsafe.As<SpriteRenderer>(target);
                r.Color = r.Color with { G = value };
                break;
            }
            case AnimationTrackKind.SpriteB:
            {
                var r = Unsafe.As<SpriteRenderer>(target);
                r.Color = r.Color with { B = value };
                break;
            }
            case AnimationTrackKind.SpriteA:
            {
                var r = Unsafe.As<SpriteRenderer>(target);
                r.Color = r.Color with { A = value };
                break;
            }
            default:
                track.Apply(target, value);
                break;
        }
    }

    // Fires every event whose time, repeated each pass for a looping state, lies in (from, to] ([from, to] when the
    // state has just started), in time order; true when it called any.
    private bool FireEvents(AnimationClipBinding binding, AnimatorState state, double from, double to, bool inclusive, int serial)
    {
        var events = state.Clip!.EventArray;
        var length = (double)state.Length;
        var fired = false;
        var lo = inclusive ? from - TimeEpsilon : from + TimeEpsilon;
        var hi = to + TimeEpsilon;
        if (!state.Loop || length <= 0)
        {
            for (var i = 0; i < events.Length; i++)
            {
                double at = events[i].Time;
                if (at < lo || (!inclusive && at <= lo)) continue;
                if (at > hi) break;
                if (!Fire(binding, i, serial)) return true;
                fired = true;
            }
            return fired;
        }
        long first, last;
        // Within the pass the tracks were just sampled in (nearly every step), that pass is the only one.
        if (lo >= _passStart && hi < _passEnd) first = last = _pass;
        else
        {
            first = (long)Math.Floor(lo / length);
            last = (long)Math.Floor(hi / length);
        }
        if (first < 0) first = 0;
        if (last - first > MaxPassesPerStep) first = last - MaxPassesPerStep;
        for (var pass = first; pass <= last; pass++)
        {
            var start = pass * length;
            for (var i = 0; i < events.Length; i++)
            {
                var at = start + events[i].Time;
                if (at < lo || (!inclusive && at <= lo)) continue;
                if (at > hi) break;
                if (!Fire(binding, i, serial)) return true;
                fired = true;
            }
        }
        return fired;
    }

    // Calls one event's receivers; false once the state changed or the animator stopped, which ends the step's events.
    private bool Fire(AnimationClipBinding binding, int index, int serial)
    {
        var argument = binding.Clip.EventArray[index].Argument;
        var receivers = binding.Receivers[index];
        for (var r = 0; r < receivers.Length; r++)
        {
            var receiver = receivers[r];
            if (receiver.Target.IsDestroyed) continue;
            try { receiver.Call(receiver.Target, argument); }
            catch (Exception e) { Runtime.ReportException(e); }
            if (serial != _stateSerial || !IsActiveAndEnabled) return false;
        }
        return true;
    }
}

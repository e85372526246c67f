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
/// <see cref="Play"/> or a transition includes its time 0, so an event at 0 fires in the first step of the state.
/// If an event changes the state or disables the animator, the rest of that step's events are not called.</para>
/// <para>Transitions are instant (there is no blending, <see cref="IsInTransition"/> is always false). On enable the
/// animator starts over in the controller's default state; with no controller it does nothing. Targets of tracks and
/// receivers of events are found once per clip, the first time the animator plays the clip; call
/// <see cref="Rebind"/> after adding children or components they should reach.</para>
/// </remarks>
public sealed class Animator : Behaviour
{
    private const double TimeEpsilon = 1e-6;
    // A frame never replays a looping clip more often than this; the time scale cap keeps frames far shorter.
    private const int MaxPassesPerStep = 1000;
    private const int MaxStatesPerStep = 8;

    internal int SystemSlot = -1;
    private AnimatorController? _controller;
    private int _controllerVersion;
    private AnimatorState? _state;
    private AnimationClipBinding? _binding;
    private readonly Dictionary<AnimationClip, AnimationClipBinding> _bindings = new();
    private bool[] _triggers = [];
    private double _time;
    private bool _entered;
    private int _stateSerial;

    /// <summary>The graph this animator plays; setting another starts over in its default state.</summary>
    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            if (ReferenceEquals(_controller, value)) return;
            _controller = value;
            SyncController();
            EnterState(value?.DefaultState, 0f);
        }
    }

    /// <summary>Multiplies the speed of every state; 0 freezes the animator.</summary>
    public float Speed { get; set; } = 1f;

    public AnimatorUpdateMode UpdateMode { get; set; }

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
        var normalized = length > 0 ? (float)(_time / length) : 1f;
        return new AnimatorStateInfo(_state, normalized, Speed * _state.Speed);
    }

    /// <summary>Finds track targets and event receivers again and starts over in the default state.</summary>
    public void Rebind()
    {
        _bindings.Clear();
        _binding = null;
        SyncController();
        EnterState(_controller?.DefaultState, 0f);
    }

    protected internal override void OnEnable()
    {
        SyncController();
        Array.Clear(_triggers);
        EnterState(_controller?.DefaultState, 0f);
        AnimatorSystem.Of(Runtime).Add(this);
    }

    protected internal override void OnDisable() => AnimatorSystem.Of(Runtime).Remove(this);

    private void SetTriggerValue(int hash, bool value)
    {
        SyncController();
        var i = _controller?.TriggerIndexOf(hash) ?? -1;
        if (i >= 0) _triggers[i] = value;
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
        if (_triggers.Length != _controller.Triggers.Count) Array.Resize(ref _triggers, _controller.Triggers.Count);
        // A state removed from the graph cannot happen (states are only added), but a state of another controller can.
        if (_state is not null && !ReferenceEquals(_controller.States.ElementAtOrDefault(_state.Index), _state))
            EnterState(_controller.DefaultState, 0f);
        else if (_state is null && _controller.DefaultState is not null)
            EnterState(_controller.DefaultState, 0f);
    }

    private void EnterState(AnimatorState? state, float normalizedTime)
    {
        _state = state;
        _time = state is null ? 0 : Math.Max(0f, normalizedTime) * (double)state.Length;
        _entered = true;
        _binding = null;
        _stateSerial++;
    }

    /// <summary>One animation step; see the type's remarks for the order.</summary>
    internal void Advance(float deltaTime)
    {
        if (_controller is null) return;
        if (_controllerVersion != _controller.Version) SyncController();
        if (_state is null) return;

        TakeTriggerTransition();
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
            var end = exit is null ? to : Math.Min(to, exitAt);

            var binding = Bind(state);
            if (binding is not null)
            {
                Sample(binding, state, end);
                FireEvents(binding, state, from, end, _entered, serial);
            }
            _entered = false;
            if (serial != _stateSerial || !IsActiveAndEnabled) return;
            _time = end;
            if (exit is null) return;

            // Carry the time left in this step into the next state, at that state's speed.
            seconds = state.Speed > 0 ? Math.Max(0, to - end) / state.Speed : 0;
            EnterState(exit.To, 0f);
        }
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
        EnterState(t.To, 0f);
        return true;
    }

    private AnimationClipBinding? Bind(AnimatorState state)
    {
        var clip = state.Clip;
        if (clip is null) return null;
        if (_binding is not null && ReferenceEquals(_binding.Clip, clip) && _binding.Version == clip.Version) return _binding;
        if (!_bindings.TryGetValue(clip, out var binding) || binding.Version != clip.Version)
        {
            binding = new AnimationClipBinding(clip, this);
            _bindings[clip] = binding;
        }
        _binding = binding;
        return binding;
    }

    private static void Sample(AnimationClipBinding binding, AnimatorState state, double time)
    {
        var tracks = binding.Clip.TrackArray;
        if (tracks.Length == 0) return;
        var length = (double)state.Length;
        double local;
        if (length <= 0) local = 0;
        else if (state.Loop)
        {
            local = time % length;
            // The end of a pass shows the end of the clip, not the start of the next pass.
            if (local < TimeEpsilon && time > TimeEpsilon) local = length;
        }
        else local = Math.Min(time, length);
        var targets = binding.Targets;
        var at = (float)local;
        for (var i = 0; i < tracks.Length; i++)
        {
            var target = targets[i];
            if (target is null) continue;
            var track = tracks[i];
            var value = track.Curve.Evaluate(at);
            // The clip's own setters are written out here: thousands of animators sample every frame, and a virtual
            // call into a delegate (three for a colour channel) per track is most of what a track costs. Each kind's
            // target was resolved as that kind's type when the clip was bound.
            switch (track.Kind)
            {
                case AnimationTrackKind.PositionX:
                {
                    var t = Unsafe.As<Transform>(target);
                    t.LocalPosition = t.LocalPosition with { X = value };
                    break;
                }
                case AnimationTrackKind.PositionY:
                {
                    var t = Unsafe.As<Transform>(target);
                    t.LocalPosition = t.LocalPosition with { Y = value };
                    break;
                }
                case AnimationTrackKind.ScaleX:
                {
                    var t = Unsafe.As<Transform>(target);
                    t.LocalScale = t.LocalScale with { X = value };
                    break;
                }
                case AnimationTrackKind.ScaleY:
                {
                    var t = Unsafe.As<Transform>(target);
                    t.LocalScale = t.LocalScale with { Y = value };
                    break;
                }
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
    }

    // Fires every event whose time, repeated each pass for a looping state, lies in (from, to] ([from, to] when the
    // state has just started), in time order.
    private void FireEvents(AnimationClipBinding binding, AnimatorState state, double from, double to, bool inclusive, int serial)
    {
        var events = binding.Clip.EventArray;
        if (events.Length == 0) return;
        var length = (double)state.Length;
        var lo = inclusive ? from - TimeEpsilon : from + TimeEpsilon;
        var hi = to + TimeEpsilon;
        if (!state.Loop || length <= 0)
        {
            for (var i = 0; i < events.Length; i++)
            {
                double at = events[i].Time;
                if (at < lo || (!inclusive && at <= lo)) continue;
                if (at > hi) break;
                if (!Fire(binding, i, serial)) return;
            }
            return;
        }
        var first = (long)Math.Floor(lo / length);
        var last = (long)Math.Floor(hi / length);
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
                if (!Fire(binding, i, serial)) return;
            }
        }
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

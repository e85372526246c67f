namespace Flagfall.Engine;

/// <summary>One running game: its clocks, scenes, objects, routines, systems and platform services.</summary>
/// <remarks>
/// <para><see cref="Step(double)"/> runs one frame, always in this order:</para>
/// <list type="number">
/// <item>the <see cref="FrameStarting"/> hook, then advance time (game time by the scaled, capped delta; real time by
/// the raw delta);</item>
/// <item>input: latch the pointer and the keys pressed, then hand the pointer to the pointer receivers (the UI event system);</item>
/// <item>Start of every behaviour that became enabled since the last frame;</item>
/// <item>Update of every enabled behaviour, in the order they started;</item>
/// <item>due routines, in the order they were started;</item>
/// <item>tweens, then animation, then effects (the frame systems, by <see cref="FrameSystemOrder"/>);</item>
/// <item>LateUpdate;</item>
/// <item>the main-thread queue: work posted from other threads, await continuations, due real-time delays;</item>
/// <item>end of frame: background scene loads advance, then objects destroyed this frame go.</item>
/// </list>
/// <para>The host renders after <c>Step</c> returns. Everything here runs on the thread that steps the runtime.</para>
/// <para><see cref="Current"/> flows with the execution context, so state that would be static lives per runtime
/// (see <see cref="RuntimeSlot{T}"/>) and tests can run side by side.</para>
/// </remarks>
public sealed class Runtime : IDisposable
{
    private static readonly AsyncLocal<Runtime?> _current = new();

    private readonly BehaviourList _updaters = new(BehaviourList.UpdateKind);
    private readonly BehaviourList _lateUpdaters = new(BehaviourList.LateUpdateKind);
    private readonly List<Behaviour> _startQueue = new();
    private readonly List<Behaviour> _startBatch = new();
    private readonly List<SceneObject> _destroyQueue = new();
    private readonly List<SceneObject> _destroyBatch = new();
    private readonly List<Component> _componentDestroyQueue = new();
    private readonly List<IPointerReceiver> _pointerReceivers = new();
    private readonly List<(FrameSystemOrder Order, IFrameSystem System)> _systems = new();
    // What the frame walks: replaced (not changed) when systems are added or removed mid-frame.
    private IFrameSystem[] _systemOrder = [];
    private readonly Dictionary<Type, object> _services = new();
    private object?[] _slots = new object?[16];
    private bool _inStep;
    private bool _disposed;

    public Runtime(RuntimeOptions? options = null)
    {
        options ??= new RuntimeOptions();
        FixedStep = options.FixedStep;
        Services = options.Services ?? PlatformServices.Headless();
        Store = options.Store ?? new MemoryKeyValueStore();
        MainThread = new MainThreadContext(this);
        Routines = new RoutineScheduler(this);
        Scenes = new SceneManager(this);
        _current.Value = this;
    }

    /// <summary>The runtime of the calling code (the last one created or stepped in this execution context).</summary>
    public static Runtime Current => _current.Value ?? throw new InvalidOperationException("no runtime is running here; create one first");

    /// <summary>The current runtime, or none outside any runtime.</summary>
    public static Runtime? CurrentOrNull => _current.Value;

    public Time Time { get; } = new();
    public AppSettings App { get; } = new();
    public ScreenInfo Screen { get; } = new();
    public PointerInput Pointer { get; } = new();
    public KeyboardInput Keyboard { get; } = new();
    public PlatformServices Services { get; }
    public IDebugLog Log => Services.Log;
    public IKeyValueStore Store { get; set; }
    public SceneManager Scenes { get; }
    public RoutineScheduler Routines { get; }
    public MainThreadContext MainThread { get; }

    /// <summary>The seconds one <see cref="Step()"/> advances (the virtual clock's fixed frame).</summary>
    public double FixedStep { get; }

    /// <summary>Called at the very start of every <see cref="Step(double)"/>, before time advances: what must hold for
    /// the whole frame (a recorded time scale being played back) is set here. None by default.</summary>
    public Action? FrameStarting { get; set; }

    /// <summary>True while a frame is being stepped.</summary>
    public bool InFrame => _inStep;

    /// <summary>Makes this the current runtime of the calling execution context.</summary>
    public void MakeCurrent() => _current.Value = this;

    /// <summary>Runs one frame of the virtual clock's fixed length.</summary>
    public void Step() => Step(FixedStep);

    /// <summary>Runs one frame that lasted <paramref name="seconds"/> of real time, in the order the type summary lists.</summary>
    public void Step(double seconds)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_inStep) throw new InvalidOperationException("Step cannot be called from inside a frame");
        _inStep = true;
        _current.Value = this;
        var previousContext = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(MainThread);
        try
        {
            if (FrameStarting is { } starting)
            {
                try { starting(); }
                catch (Exception e) { ReportException(e); }
            }
            Time.Advance(seconds);

            Pointer.Latch();
            Keyboard.Latch();
            for (var i = 0; i < _pointerReceivers.Count; i++)
            {
                try { _pointerReceivers[i].ProcessPointer(Pointer); }
                catch (Exception e) { ReportException(e); }
            }

            RunStarts();
            _updaters.Run(this, static b => b.Update());
            Routines.Tick();
            var systems = _systemOrder;
            for (var i = 0; i < systems.Length; i++)
            {
                var system = systems[i];
                try { system.Tick(this); }
                catch (Exception e) { ReportException(e); }
            }
            _lateUpdaters.Run(this, static b => b.LateUpdate());
            MainThread.Pump();
            Scenes.EndOfFrame();
            ProcessDestroys();
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previousContext);
            _inStep = false;
        }
    }

    /// <summary>Steps fixed frames.</summary>
    public void StepFrames(int frames)
    {
        for (var i = 0; i < frames; i++) Step();
    }

    /// <summary>Steps fixed frames until <paramref name="condition"/> holds; false if it did not within <paramref name="maxFrames"/>.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 10_000)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    /// <summary>Steps fixed frames covering <paramref name="seconds"/> of time.</summary>
    public void StepSeconds(double seconds) => StepFrames((int)Math.Ceiling(seconds / FixedStep - 1e-9));

    // ---- app events ---------------------------------------------------------------------------

    /// <summary>Tells every active behaviour that the app was paused or resumed.</summary>
    public void SetPaused(bool paused) => Broadcast(b => b.OnApplicationPause(paused));

    /// <summary>Tells every active behaviour that the app gained or lost focus.</summary>
    public void SetFocused(bool focused) => Broadcast(b => b.OnApplicationFocus(focused));

    /// <summary>Tells every active behaviour that the app is quitting, then flushes the store.</summary>
    public void NotifyQuitting()
    {
        Broadcast(b => b.OnApplicationQuit());
        try { Store.Flush(); } catch (Exception e) { ReportException(e); }
    }

    private void Broadcast(Action<Behaviour> call)
    {
        var previous = _current.Value;
        _current.Value = this;
        var targets = new List<Behaviour>();
        foreach (var root in Scenes.AllRootObjects())
            root.CollectActiveBehaviours(targets);
        foreach (var b in targets)
        {
            if (!b.IsActiveAndEnabled) continue;
            try { call(b); } catch (Exception e) { ReportException(e); }
        }
        _current.Value = previous;
    }

    // ---- systems and per-runtime services -----------------------------------------------------

    /// <summary>Adds a per-frame system; systems of one order run in the order they were added.</summary>
    public void AddSystem(FrameSystemOrder order, IFrameSystem system)
    {
        var at = _systems.Count;
        while (at > 0 && _systems[at - 1].Order > order) at--;
        _systems.Insert(at, (order, system));
        _systemOrder = _systems.Select(s => s.System).ToArray();
    }

    public void RemoveSystem(IFrameSystem system)
    {
        _systems.RemoveAll(s => ReferenceEquals(s.System, system));
        _systemOrder = _systems.Select(s => s.System).ToArray();
    }

    /// <summary>The runtime's single instance of <typeparamref name="T"/>, created by <paramref name="create"/> on first use.</summary>
    public T GetService<T>(Func<Runtime, T> create) where T : class
    {
        if (_services.TryGetValue(typeof(T), out var s)) return (T)s;
        var made = create(this);
        _services[typeof(T)] = made;
        return made;
    }

    public T? FindService<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public void AddPointerReceiver(IPointerReceiver receiver)
    {
        if (!_pointerReceivers.Contains(receiver)) _pointerReceivers.Add(receiver);
    }

    public void RemovePointerReceiver(IPointerReceiver receiver) => _pointerReceivers.Remove(receiver);

    /// <summary>The per-runtime slot values; grown (under <see cref="SlotGate"/>) to hold <paramref name="index"/>.</summary>
    internal object?[] Slots(int index)
    {
        var slots = Volatile.Read(ref _slots);
        if (index < slots.Length) return slots;
        lock (SlotGate)
        {
            if (index >= _slots.Length)
            {
                var grown = new object?[Math.Max(index + 1, _slots.Length * 2)];
                Array.Copy(_slots, grown, _slots.Length);
                Volatile.Write(ref _slots, grown);
            }
            return _slots;
        }
    }

    /// <summary>Held while a slot value is written or the slots grow, so that worker threads (the SDK's callbacks)
    /// creating a slot's value at the same moment agree on one value and none is lost.</summary>
    internal object SlotGate { get; } = new();

    // ---- finding ------------------------------------------------------------------------------

    /// <summary>The first active object with this name, depth-first over the loaded scenes; none if absent.</summary>
    public SceneObject? Find(string name)
    {
        foreach (var root in Scenes.AllRootObjects())
        {
            var found = root.FindInTree(name, includeInactive: false);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>The first component of type T, depth-first over the loaded scenes.</summary>
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var root in Scenes.AllRootObjects())
        {
            var found = root.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Every component of type T, depth-first over the loaded scenes.</summary>
    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        foreach (var root in Scenes.AllRootObjects())
            root.GetComponentsInChildren(includeInactive, results);
        return results;
    }

    // ---- lifecycle plumbing -------------------------------------------------------------------

    internal void QueueStart(Behaviour behaviour) => _startQueue.Add(behaviour);

    internal void RegisterUpdates(Behaviour behaviour)
    {
        var traits = BehaviourTraits.Of(behaviour.GetType());
        if (traits.HasUpdate) _updaters.Add(behaviour);
        if (traits.HasLateUpdate) _lateUpdaters.Add(behaviour);
    }

    internal void UnregisterUpdates(Behaviour behaviour)
    {
        _updaters.Remove(behaviour);
        _lateUpdaters.Remove(behaviour);
    }

    private void RunStarts()
    {
        // Starts queued by another behaviour's Start run in the same frame.
        while (_startQueue.Count > 0)
        {
            _startBatch.AddRange(_startQueue);
            _startQueue.Clear();
            foreach (var b in _startBatch)
            {
                if (b.IsDestroyed || b.Started || !b.IsActiveAndEnabled) continue;
                b.Started = true;
                try { b.Start(); } catch (Exception e) { ReportException(e); }
                if (b.IsActiveAndEnabled && !b.IsDestroyed) RegisterUpdates(b);
            }
            _startBatch.Clear();
        }
    }

    internal void QueueDestroy(SceneObject obj) => _destroyQueue.Add(obj);
    internal void QueueDestroy(Component component) => _componentDestroyQueue.Add(component);

    private void ProcessDestroys()
    {
        while (_destroyQueue.Count > 0 || _componentDestroyQueue.Count > 0)
        {
            if (_componentDestroyQueue.Count > 0)
            {
                var components = _componentDestroyQueue.ToArray();
                _componentDestroyQueue.Clear();
                foreach (var c in components) c.SceneObjectOrNull?.DestroyComponentImmediate(c);
            }
            _destroyBatch.AddRange(_destroyQueue);
            _destroyQueue.Clear();
            foreach (var o in _destroyBatch) o.DestroyImmediate();
            _destroyBatch.Clear();
        }
    }

    /// <summary>Logs an exception thrown by game code; the frame goes on.</summary>
    public void ReportException(Exception e) => Log.Error($"{e.GetType().Name}: {e.Message}\n{e.StackTrace}");

    /// <summary>Destroys every object and stops everything; the runtime cannot step afterwards.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _current.Value = this;
        foreach (var root in Scenes.AllRootObjects().ToList()) root.DestroyImmediate();
        _disposed = true;
        if (ReferenceEquals(_current.Value, this)) _current.Value = null;
    }
}

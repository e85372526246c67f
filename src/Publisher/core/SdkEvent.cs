using Flagfall.Engine;

namespace Flagfall.Publisher;

/// <summary>A parameterless SDK event kept per runtime whose callback list is replaced atomically.</summary>
/// <remarks>
/// <para>Subscribe and unsubscribe are safe from any thread, also from one that carries no runtime (an outside
/// service's own thread): such a subscription is not tied to one runtime and is called by the raises of every runtime
/// of the process (the app has one). Raising reads each list once, so a callback removed during a raise still runs in
/// that raise.</para>
/// </remarks>
public sealed class SdkEvent
{
    private readonly RuntimeSlot<Holder> _slot = new(() => new Holder());
    private readonly Holder _unbound = new();

    public void Add(Action? callback)
    {
        if (callback is null) return;
        HolderHere().Update(callback, add: true);
    }

    public void Remove(Action? callback)
    {
        if (callback is null) return;
        var runtime = Runtime.CurrentOrNull;
        // Taken from the list it is in: a callback added without a runtime can be removed with one, and the reverse.
        if (runtime is not null && _slot.Get(runtime).Update(callback, add: false)) return;
        _unbound.Update(callback, add: false);
    }

    public bool HasSubscribers => Volatile.Read(ref _unbound.Callbacks) is not null ||
                                  (Runtime.CurrentOrNull is { } r && Volatile.Read(ref _slot.Get(r).Callbacks) is not null);

    /// <summary>Calls every subscriber once, in subscription order (those of this runtime first).</summary>
    public void Raise()
    {
        var runtime = Runtime.CurrentOrNull;
        if (runtime is not null) Volatile.Read(ref _slot.Get(runtime).Callbacks)?.Invoke();
        Volatile.Read(ref _unbound.Callbacks)?.Invoke();
    }

    /// <summary>Calls every subscriber once and drops them all (an event that fires once).</summary>
    public void RaiseOnce()
    {
        var runtime = Runtime.CurrentOrNull;
        var own = runtime is null ? null : Interlocked.Exchange(ref _slot.Get(runtime).Callbacks, null);
        var unbound = Interlocked.Exchange(ref _unbound.Callbacks, null);
        own?.Invoke();
        unbound?.Invoke();
    }

    /// <summary>Calls every subscriber once and drops them all; a subscriber that throws is logged and the rest still run.</summary>
    public void RaiseOnceGuarded(string what)
    {
        var runtime = Runtime.CurrentOrNull;
        var own = runtime is null ? null : Interlocked.Exchange(ref _slot.Get(runtime).Callbacks, null);
        var unbound = Interlocked.Exchange(ref _unbound.Callbacks, null);
        foreach (var list in new[] { own, unbound })
        {
            if (list is null) continue;
            foreach (var callback in list.GetInvocationList())
                PublisherGuard.Run(what, (Action)callback);
        }
    }

    public void Clear()
    {
        if (Runtime.CurrentOrNull is { } r) Interlocked.Exchange(ref _slot.Get(r).Callbacks, null);
    }

    private Holder HolderHere() => Runtime.CurrentOrNull is { } r ? _slot.Get(r) : _unbound;

    private sealed class Holder
    {
        public Action? Callbacks;

        /// <summary>Adds or removes <paramref name="callback"/> atomically; false when a removal found nothing.</summary>
        public bool Update(Action callback, bool add)
        {
            Action? seen, next;
            do
            {
                seen = Volatile.Read(ref Callbacks);
                next = add ? (Action?)Delegate.Combine(seen, callback) : (Action?)Delegate.Remove(seen, callback);
                if (!add && ReferenceEquals(next, seen)) return false;
            } while (!ReferenceEquals(Interlocked.CompareExchange(ref Callbacks, next, seen), seen));
            return true;
        }
    }
}

using Flagfall.Engine;

namespace Flagfall.Publisher;

/// <summary>A parameterless SDK event kept per runtime whose callback list is replaced atomically.</summary>
/// <remarks>Subscribe and unsubscribe are safe from any thread that carries the runtime; raising reads the list once,
/// so a callback removed during a raise still runs in that raise.</remarks>
public sealed class SdkEvent
{
    private readonly RuntimeSlot<Holder> _slot = new(() => new Holder());

    public void Add(Action? callback)
    {
        if (callback is null) return;
        var h = _slot.Value;
        Action? seen, next;
        do
        {
            seen = Volatile.Read(ref h.Callbacks);
            next = (Action?)Delegate.Combine(seen, callback);
        } while (!ReferenceEquals(Interlocked.CompareExchange(ref h.Callbacks, next, seen), seen));
    }

    public void Remove(Action? callback)
    {
        if (callback is null) return;
        var h = _slot.Value;
        Action? seen, next;
        do
        {
            seen = Volatile.Read(ref h.Callbacks);
            next = (Action?)Delegate.Remove(seen, callback);
        } while (!ReferenceEquals(Interlocked.CompareExchange(ref h.Callbacks, next, seen), seen));
    }

    public bool HasSubscribers => Volatile.Read(ref _slot.Value.Callbacks) is not null;

    /// <summary>Calls every subscriber once, in subscription order.</summary>
    public void Raise() => Volatile.Read(ref _slot.Value.Callbacks)?.Invoke();

    /// <summary>Calls every subscriber once and drops them all (an event that fires once).</summary>
    public void RaiseOnce() => Interlocked.Exchange(ref _slot.Value.Callbacks, null)?.Invoke();

    /// <summary>Calls every subscriber once and drops them all; a subscriber that throws is logged and the rest still run.</summary>
    public void RaiseOnceGuarded(string what)
    {
        var callbacks = Interlocked.Exchange(ref _slot.Value.Callbacks, null);
        if (callbacks is null) return;
        foreach (var callback in callbacks.GetInvocationList())
            PublisherGuard.Run(what, (Action)callback);
    }

    public void Clear() => Interlocked.Exchange(ref _slot.Value.Callbacks, null);

    private sealed class Holder
    {
        public Action? Callbacks;
    }
}

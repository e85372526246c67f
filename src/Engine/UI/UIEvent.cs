namespace Flagfall.Engine;

/// <summary>A list of actions run in the order they were added (a button's click).</summary>
/// <remarks>Invoking runs the listeners present when it started: a listener may add or remove listeners (itself
/// included) or destroy the button, and the change applies from the next invocation. A listener's exception stops the
/// invocation and reaches the caller (the event system logs it and goes on).</remarks>
public sealed class UIEvent
{
    private Action[] _listeners = [];

    public int ListenerCount => _listeners.Length;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        var next = new Action[_listeners.Length + 1];
        _listeners.CopyTo(next, 0);
        next[^1] = listener;
        _listeners = next;
    }

    /// <summary>Removes every registration of <paramref name="listener"/>.</summary>
    public void RemoveListener(Action listener)
    {
        var keep = 0;
        foreach (var l in _listeners)
            if (!l.Equals(listener)) keep++;
        if (keep == _listeners.Length) return;
        var next = new Action[keep];
        var i = 0;
        foreach (var l in _listeners)
            if (!l.Equals(listener)) next[i++] = l;
        _listeners = next;
    }

    public void RemoveAllListeners() => _listeners = [];

    public void Invoke()
    {
        var snapshot = _listeners;
        for (var i = 0; i < snapshot.Length; i++) snapshot[i]();
    }
}

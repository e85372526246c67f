namespace Flagfall.Engine;

/// <summary>The keys pressed since the previous frame, latched once per frame like the pointer.</summary>
/// <remarks>The host (or a test) reports each press with <see cref="Feed"/> at any time; the runtime latches them at
/// the start of the next frame, so a press is seen by exactly one frame (<see cref="WasPressed"/>), however short.</remarks>
public sealed class KeyboardInput
{
    private static readonly int KeyCount = Enum.GetValues<Key>().Length;

    private readonly bool[] _pending = new bool[KeyCount];
    private readonly bool[] _pressed = new bool[KeyCount];

    /// <summary>Reports that <paramref name="key"/> went down.</summary>
    public void Feed(Key key)
    {
        var i = (int)key;
        if (key != Key.None && (uint)i < (uint)KeyCount) _pending[i] = true;
    }

    /// <summary>Test convenience: the same as <see cref="Feed"/>.</summary>
    public void Press(Key key) => Feed(key);

    /// <summary>True during the frame after <paramref name="key"/> went down.</summary>
    public bool WasPressed(Key key)
    {
        var i = (int)key;
        return (uint)i < (uint)KeyCount && _pressed[i];
    }

    /// <summary>True when any key was pressed for this frame.</summary>
    public bool AnyPressed { get; private set; }

    internal void Latch()
    {
        var any = false;
        for (var i = 0; i < KeyCount; i++)
        {
            _pressed[i] = _pending[i];
            any |= _pending[i];
            _pending[i] = false;
        }
        AnyPressed = any;
    }
}

using System.Numerics;

namespace Flagfall.Engine;

/// <summary>The primary pointer (mouse button 0 or the first touch), sampled once per frame.</summary>
/// <remarks>The host (or a test) feeds raw state at any time with <see cref="Feed"/>; the runtime latches it at the
/// start of each frame, so a press and a release between two frames are both seen, one frame apart.
/// Positions are screen pixels with the origin at the top left.</remarks>
public sealed class PointerInput
{
    private Vector2 _rawPosition;
    private bool _rawHeld;
    private int _pendingPresses;
    private int _pendingReleases;
    private bool _releaseOwed;
    private float _pendingWheel;

    public Vector2 Position { get; private set; }
    public Vector2 Delta { get; private set; }
    public bool IsHeld { get; private set; }
    /// <summary>True during the frame the button went down.</summary>
    public bool WentDown { get; private set; }
    /// <summary>True during the frame the button went up.</summary>
    public bool WentUp { get; private set; }

    /// <summary>Wheel notches turned since the previous frame: positive away from the player (up), negative toward.</summary>
    public float Wheel { get; private set; }

    /// <summary>Reports that the wheel turned by <paramref name="notches"/> (positive up); turns add up until the next frame.</summary>
    public void FeedWheel(float notches)
    {
        if (float.IsFinite(notches)) _pendingWheel += notches;
    }

    /// <summary>Reports the raw pointer: where it is and whether the button is held now.</summary>
    public void Feed(Vector2 screenPosition, bool held)
    {
        _rawPosition = screenPosition;
        if (held && !_rawHeld) _pendingPresses++;
        if (!held && _rawHeld) _pendingReleases++;
        _rawHeld = held;
    }

    // Test conveniences: each is one raw event, latched by the next frame.
    public void Press(Vector2 at) => Feed(at, true);
    public void MoveTo(Vector2 to) => Feed(to, _rawHeld);
    public void Release() => Feed(_rawPosition, false);
    public void Release(Vector2 at) => Feed(at, false);

    internal void Latch()
    {
        var previous = Position;
        Position = _rawPosition;
        Delta = Position - previous;
        WentDown = false;
        WentUp = false;
        Wheel = _pendingWheel;
        _pendingWheel = 0f;

        if (_releaseOwed)
        {
            // A press and release arrived within one frame: the press was seen last frame, the release now.
            _releaseOwed = false;
            WentUp = true;
            IsHeld = _rawHeld;
            if (_rawHeld) return;
        }

        if (_pendingPresses > 0 && !IsHeld)
        {
            WentDown = true;
            IsHeld = true;
            if (!_rawHeld) _releaseOwed = true;
        }
        else if (_pendingReleases > 0 && IsHeld && !_rawHeld)
        {
            WentUp = true;
            IsHeld = false;
        }
        _pendingPresses = 0;
        _pendingReleases = 0;
    }
}

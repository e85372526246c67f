namespace Flagfall.Engine;

/// <summary>One channel of a colour, for animation tracks that animate a colour channel by channel.</summary>
public enum ColorChannel
{
    R = 0,
    G = 1,
    B = 2,
    A = 3,
}

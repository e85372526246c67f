using Flagfall.Engine;

namespace Flagfall.Game;

/// <summary>How much of the view's top and bottom edge an ad takes, in canvas units of the 1080×1920 reference; the
/// game's screen moves its edge controls out of that room.</summary>
public static class AdRoom
{
    private static readonly RuntimeSlot<Room> _room = new(() => new Room());

    /// <summary>Units taken along the top edge.</summary>
    public static float Top(Runtime runtime) => _room.Get(runtime).Top;

    /// <summary>Units taken along the bottom edge.</summary>
    public static float Bottom(Runtime runtime) => _room.Get(runtime).Bottom;

    public static void Set(Runtime runtime, float top, float bottom)
    {
        var room = _room.Get(runtime);
        room.Top = MathF.Max(0f, top);
        room.Bottom = MathF.Max(0f, bottom);
    }

    private sealed class Room
    {
        public float Top;
        public float Bottom;
    }
}

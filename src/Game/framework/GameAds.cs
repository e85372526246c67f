using Flagfall.Engine;

namespace Flagfall.Game;

/// <summary>Whether this run shows ads at all. With ads off the game offers no video (the upgrade, victory and offline
/// video buttons are not shown; tickets still work) and the billboards stay empty.</summary>
/// <remarks>Per runtime; on unless the executable was started with ads off.</remarks>
public static class GameAds
{
    private static readonly RuntimeSlot<Holder> _slot = new(() => new Holder());

    /// <summary>True when this run offers rewarded videos and shows ad spaces.</summary>
    public static bool Enabled(Runtime runtime) => !_slot.Get(runtime).Off;

    /// <summary>True for the current runtime.</summary>
    public static bool Enabled() => Enabled(Runtime.Current);

    public static void SetEnabled(Runtime runtime, bool enabled) => _slot.Get(runtime).Off = !enabled;

    private sealed class Holder
    {
        public bool Off;
    }
}

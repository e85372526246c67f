using Flagfall.Engine;
using Flagfall.Publisher;

namespace Flagfall.Game.Tests;

/// <summary>A headless runtime with the game's assets registered; optionally booted into the game scene.</summary>
internal sealed class GameFixture : IDisposable
{
    /// <param name="store">The store the game keeps its data in; a fresh one in memory by default.</param>
    /// <param name="boot">True loads the game scene.</param>
    /// <param name="random">Replaces the seeded random numbers (a test that needs an exact reward).</param>
    public GameFixture(IKeyValueStore? store = null, bool boot = true, IRng? random = null)
    {
        Runtime = new Runtime(new RuntimeOptions { Store = store ?? new MemoryKeyValueStore(), Services = WithRandom(random) });
        PalloraSettings.Use(new PalloraSettings());
        GameBoot.Register(Runtime);
        if (boot) Runtime.Scenes.Load(nameof(Define.Scene.Game));
    }

    private static PlatformServices? WithRandom(IRng? random)
    {
        if (random is null) return null;
        var s = PlatformServices.Headless();
        return new PlatformServices
        {
            Log = s.Log, Clock = s.Clock, Random = random, Reachability = s.Reachability, Haptics = s.Haptics,
            Urls = s.Urls, Preferences = s.Preferences, App = s.App,
        };
    }

    /// <summary>Random numbers that are always the lowest of their range.</summary>
    public sealed class LowestRng : IRng
    {
        public int Range(int minInclusive, int maxExclusive) => minInclusive;
        public float Range(float minInclusive, float maxInclusive) => minInclusive;
        public float Value => 0f;
    }

    public Runtime Runtime { get; }
    public CapturingLog Log => (CapturingLog)Runtime.Log;
    public ManualReachability Network => (ManualReachability)Runtime.Services.Reachability;
    public RecordingHaptics Haptics => (RecordingHaptics)Runtime.Services.Haptics;

    public void Step(int frames = 1) => Runtime.StepFrames(frames);
    public void StepSeconds(double seconds) => Runtime.StepSeconds(seconds);

    public void Dispose() => Runtime.Dispose();
}

using Flagfall.Engine;
using Flagfall.Publisher;

namespace Flagfall.Game.Tests;

/// <summary>A headless runtime with the game's assets registered; optionally booted into the game scene.</summary>
internal sealed class GameFixture : IDisposable
{
    public GameFixture(IKeyValueStore? store = null, bool boot = true)
    {
        Runtime = new Runtime(new RuntimeOptions { Store = store ?? new MemoryKeyValueStore() });
        PalloraSettings.Use(new PalloraSettings());
        GameBoot.Register(Runtime);
        if (boot) Runtime.Scenes.Load(nameof(Define.Scene.Game));
    }

    public Runtime Runtime { get; }
    public CapturingLog Log => (CapturingLog)Runtime.Log;
    public ManualReachability Network => (ManualReachability)Runtime.Services.Reachability;
    public RecordingHaptics Haptics => (RecordingHaptics)Runtime.Services.Haptics;

    public void Step(int frames = 1) => Runtime.StepFrames(frames);
    public void StepSeconds(double seconds) => Runtime.StepSeconds(seconds);

    public void Dispose() => Runtime.Dispose();
}

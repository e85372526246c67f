using Flagfall.Engine;
using Flagfall.Publisher.Vendors;

namespace Flagfall.Publisher;

/// <summary>Tells the audio-ad service when the app is paused or resumed, so a playing spot pauses with it.</summary>
public sealed class ApplicationLifecycleTracker : Behaviour
{
    internal IAudioAdSdk? Sdk { get; set; }

    protected override void OnApplicationPause(bool paused)
    {
        PalloraLogger.Info("Audio ad: application " + (paused ? "paused" : "resumed"));
        Sdk?.OnApplicationPause(paused);
    }
}

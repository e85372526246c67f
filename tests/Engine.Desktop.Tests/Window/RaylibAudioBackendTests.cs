namespace Flagfall.Engine.Desktop.Tests;

/// <summary>The audio backend on a real (null) ALSA device and on none; audio devices are process-wide, so these run
/// with the window tests, one at a time.</summary>
[Collection(WindowCollection.Name)]
public sealed class RaylibAudioBackendTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("flagfall-audio-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private static AudioClip Beep(float seconds) =>
        AudioClip.FromSamples("beep", Enumerable.Range(0, (int)(44_100 * seconds)).Select(i => MathF.Sin(i * 0.05f) * 0.2f).ToArray());

    private string AlsaConfig(string text)
    {
        var path = Path.Combine(_folder, Guid.NewGuid().ToString("N") + ".conf");
        File.WriteAllText(path, text);
        return path;
    }

    private static void Exercise(RaylibAudioBackend audio)
    {
        var clip = Beep(2f);
        audio.LoadClip(clip);
        audio.Play(0, clip, loop: false, volume: 0.5f, pitch: 1f);
        audio.Play(1, clip, loop: true, volume: 0.5f, pitch: 1.5f);
        Assert.True(audio.IsPlaying(0));
        audio.Pause(0);
        Assert.False(audio.IsPlaying(0));
        Assert.True(audio.IsPlaying(1));
        audio.Resume(0);
        Assert.True(audio.IsPlaying(0));
        audio.SetParameters(0, loop: true, volume: 1f, pitch: 1f);
        for (var i = 0; i < 12; i++) audio.PlayOneShot(clip, 1f, 1f); // more than the pool of aliases
        audio.Update(1 / 60f);
        audio.Stop(0);
        Assert.False(audio.IsPlaying(0));
        Assert.Equal(0f, audio.GetTime(0));
        audio.Release(1);
        Assert.False(audio.IsPlaying(1));
        // A clip whose file is missing is refused once, quietly, and costs nothing after.
        var missing = AudioClip.FromFile("gone", "/nonexistent/gone.wav", 1f);
        audio.Play(2, missing, loop: false, volume: 1f, pitch: 1f);
        audio.PlayOneShot(missing, 1f, 1f);
    }

    [Fact]
    public void Plays_on_a_device_and_without_one_stays_silent_says_so_once_and_keeps_time_alike()
    {
        // No device: an ALSA configuration with no default PCM.
        VirtualDisplay.SetNative("ALSA_CONFIG_PATH", AlsaConfig("# nothing to play on\n"));
        var silentLog = new CapturingLog();
        using (var none = RaylibAudioBackend.Open(silentLog))
        {
            Assert.False(none.DeviceReady);
            Exercise(none);
        }
        Assert.Single(silentLog.Messages, m => m.Contains("no sound device"));
        Assert.DoesNotContain(silentLog.Messages, m => m.Contains("could not load"));

        // A device that swallows the sound.
        VirtualDisplay.SetNative("ALSA_CONFIG_PATH", AlsaConfig("pcm.!default { type null }\nctl.!default { type hw card 0 }\n"));
        var log = new CapturingLog();
        var device = RaylibAudioBackend.Open(log);
        Assert.True(device.DeviceReady, string.Join("\n", log.Messages));
        Exercise(device);
        device.Dispose();
        Assert.DoesNotContain(log.Messages, m => m.Contains("no sound device"));
        Assert.Single(log.Messages, m => m.Contains("could not load clip 'gone'"));

        // Once closed (the window went), sources still playing only keep time.
        Assert.False(device.DeviceReady);
        Exercise(device);
    }
}

namespace Flagfall.Game;

/// <summary>Small building blocks for the game's sounds: tones, plucked strings, noise bursts and bells written into
/// mono sample buffers at <see cref="Rate"/>.</summary>
/// <remarks>Every writer adds into the buffer (so sounds layer), stops at the buffer's end unless asked to wrap
/// (a loop's tails run on into its start, so it joins without a seam), and uses a fixed seed for its noise, so the
/// same call always gives the same samples.</remarks>
internal static class SoundSynth
{
    public const int Rate = 22_050;

    public enum Wave { Sine, Triangle, Saw, Square }

    public static float[] Buffer(float seconds) => new float[Math.Max(1, (int)(seconds * Rate))];

    public static int At(float seconds) => (int)(seconds * Rate);

    /// <summary>The frequency of a note: 69 is A4 (440 Hz), one step a semitone.</summary>
    public static float Note(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    /// <summary>A tone from <paramref name="start"/> for <paramref name="length"/> seconds, gliding from
    /// <paramref name="freq"/> to <paramref name="toFreq"/>, with an attack and an exponential decay (per second) after it
    /// and a short release at its end; <paramref name="cutoff"/> (Hz, 0 for none) softens bright waves.</summary>
    public static void Tone(float[] buf, float start, float length, float freq, float amp, Wave wave = Wave.Sine,
        float attack = 0.005f, float decay = 0f, float toFreq = 0f, float cutoff = 0f, bool wrap = false)
    {
        var first = At(start);
        var count = At(length);
        var release = Math.Min(count / 2, At(0.02f));
        var phase = 0.0;
        var low = 0f;
        var a = cutoff > 0 ? 1f - MathF.Exp(-2f * MathF.PI * cutoff / Rate) : 1f;
        if (toFreq <= 0) toFreq = freq;
        for (var i = 0; i < count; i++)
        {
            var index = first + i;
            if (index >= buf.Length && !wrap) break;
            var t = i / (float)Rate;
            var f = freq + (toFreq - freq) * (i / (float)count);
            phase += f / Rate;
            var p = (float)(phase - Math.Floor(phase));
            var s = wave switch
            {
                Wave.Sine => MathF.Sin(2f * MathF.PI * p),
                Wave.Triangle => 1f - 4f * MathF.Abs(p - 0.5f),
                Wave.Saw => 2f * p - 1f,
                _ => p < 0.5f ? 1f : -1f,
            };
            low += a * (s - low);
            var env = t < attack ? t / attack : MathF.Exp(-decay * (t - attack));
            if (i > count - release) env *= (count - i) / (float)release;
            buf[index % buf.Length] += low * env * amp;
        }
    }

    /// <summary>A burst of noise through a low-pass that sweeps from <paramref name="fromCutoff"/> to
    /// <paramref name="toCutoff"/> Hz, with an attack and an exponential decay; <paramref name="highPass"/> takes the
    /// rumble away (a hiss rather than a thud).</summary>
    public static void Noise(float[] buf, float start, float length, float amp, float fromCutoff, float toCutoff,
        float attack = 0.002f, float decay = 20f, bool highPass = false, int seed = 1, bool wrap = false)
    {
        var first = At(start);
        var count = At(length);
        var rng = (uint)(seed * 2654435761u + 1u);
        var low = 0f;
        var release = Math.Min(count / 2, At(0.01f));
        for (var i = 0; i < count; i++)
        {
            var index = first + i;
            if (index >= buf.Length && !wrap) break;
            rng ^= rng << 13; rng ^= rng >> 17; rng ^= rng << 5;
            var white = (rng / (float)uint.MaxValue) * 2f - 1f;
            var cutoff = fromCutoff + (toCutoff - fromCutoff) * (i / (float)count);
            var a = 1f - MathF.Exp(-2f * MathF.PI * cutoff / Rate);
            low += a * (white - low);
            var s = highPass ? white - low : low;
            var t = i / (float)Rate;
            var env = t < attack ? t / attack : MathF.Exp(-decay * (t - attack));
            if (i > count - release) env *= (count - i) / (float)release;
            buf[index % buf.Length] += s * env * amp;
        }
    }

    /// <summary>A plucked string (Karplus-Strong) of <paramref name="freq"/> lasting <paramref name="length"/> seconds;
    /// <paramref name="damping"/> near 1 rings longer.</summary>
    public static void Pluck(float[] buf, float start, float length, float freq, float amp, float damping = 0.996f,
        int seed = 7, bool wrap = false)
    {
        var period = Math.Max(2, (int)(Rate / freq));
        var line = new float[period];
        var rng = (uint)(seed * 747796405u + 2891336453u);
        for (var i = 0; i < period; i++)
        {
            rng ^= rng << 13; rng ^= rng >> 17; rng ^= rng << 5;
            line[i] = (rng / (float)uint.MaxValue) * 2f - 1f;
        }
        var first = At(start);
        var count = At(length);
        var release = Math.Min(count / 2, At(0.03f));
        for (var i = 0; i < count; i++)
        {
            var index = first + i;
            if (index >= buf.Length && !wrap) break;
            var j = i % period;
            var next = line[(j + 1) % period];
            var s = line[j];
            line[j] = damping * 0.5f * (s + next);
            var env = i > count - release ? (count - i) / (float)release : 1f;
            buf[index % buf.Length] += s * amp * env;
        }
    }

    /// <summary>A struck bell or metal ring: inharmonic partials of <paramref name="freq"/>, the higher ones dying faster.</summary>
    public static void Ring(float[] buf, float start, float length, float freq, float amp, float decay, ReadOnlySpan<float> partials)
    {
        for (var k = 0; k < partials.Length; k++)
            Tone(buf, start, length, freq * partials[k], amp / (1f + k * 0.6f), Wave.Sine, 0.001f, decay * (1f + k * 0.5f));
    }

    /// <summary>Scales the buffer so its loudest sample is <paramref name="peak"/>.</summary>
    public static float[] Normalize(float[] buf, float peak = 0.9f)
    {
        var max = 0f;
        foreach (var s in buf) max = MathF.Max(max, MathF.Abs(s));
        if (max <= 0f) return buf;
        var k = peak / max;
        for (var i = 0; i < buf.Length; i++) buf[i] *= k;
        return buf;
    }
}

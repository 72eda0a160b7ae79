using System.Globalization;

namespace Mowlark.Engine;

public enum Waveform { Sine, Square, Saw, Triangle, Noise }

/// <summary>Attack, decay and release in seconds; sustain level 0..1.</summary>
public readonly record struct Adsr(float Attack, float Decay, float Sustain, float Release)
{
    /// <summary>A short pluck: quick attack, decay to a low sustain, short release.</summary>
    public static readonly Adsr Pluck = new(0.005f, 0.08f, 0.3f, 0.05f);
    public static readonly Adsr Pad = new(0.05f, 0.1f, 0.8f, 0.2f);

    /// <summary>Gain at <paramref name="t"/> seconds into a note that sounds for <paramref name="length"/> seconds (release included).</summary>
    public float GainAt(float t, float length)
    {
        if (t < 0f || t >= length) return 0f;
        float releaseStart = MathF.Max(0f, length - Release);
        float level = t < Attack ? (Attack > 0f ? t / Attack : 1f)
            : t < Attack + Decay ? 1f - (1f - Sustain) * ((t - Attack) / MathF.Max(Decay, 1e-6f))
            : Sustain;
        if (t < releaseStart || Release <= 0f) return level;
        // Release from the level reached when the release began, so short notes do not jump.
        float atRelease = releaseStart < Attack ? (Attack > 0f ? releaseStart / Attack : 1f)
            : releaseStart < Attack + Decay ? 1f - (1f - Sustain) * ((releaseStart - Attack) / MathF.Max(Decay, 1e-6f))
            : Sustain;
        return atRelease * (1f - (t - releaseStart) / MathF.Max(length - releaseStart, 1e-6f));
    }
}

/// <summary>
/// Small synthesiser for the game's music and effects, made at start-up: oscillators with pitch sweeps,
/// envelopes, a low-pass filter, mixing and note names. Everything is deterministic (noise takes a seed).
/// </summary>
public static class Synth
{
    public const int DefaultSampleRate = 44100;

    /// <summary>Frequency of a MIDI note number (69 is A4, 440 Hz).</summary>
    public static float NoteFrequency(int midiNote) => 440f * MathF.Pow(2f, (midiNote - 69) / 12f);

    /// <summary>Frequency of a note name such as "A4", "C#5" or "Eb3".</summary>
    public static float NoteFrequency(string note) => NoteFrequency(MidiNote(note));

    /// <summary>MIDI number of a note name ("C4" is 60).</summary>
    public static int MidiNote(string note)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(note);
        note = note.Trim();
        int semitone = char.ToUpperInvariant(note[0]) switch
        {
            'C' => 0, 'D' => 2, 'E' => 4, 'F' => 5, 'G' => 7, 'A' => 9, 'B' => 11,
            _ => throw new FormatException($"Bad note name '{note}'"),
        };
        int i = 1;
        while (i < note.Length && (note[i] == '#' || note[i] == 'b'))
        {
            semitone += note[i] == '#' ? 1 : -1;
            i++;
        }
        if (!int.TryParse(note.AsSpan(i), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int octave))
            throw new FormatException($"Bad note name '{note}'");
        return (octave + 1) * 12 + semitone;
    }

    /// <summary>
    /// A tone of <paramref name="seconds"/>. With <paramref name="endFrequency"/> the pitch sweeps
    /// exponentially from <paramref name="frequency"/> to it. <paramref name="duty"/> is the square wave's high fraction.
    /// </summary>
    public static float[] Tone(Waveform wave, float frequency, float seconds, float amplitude = 1f, float? endFrequency = null,
        int sampleRate = DefaultSampleRate, float duty = 0.5f, int seed = 1)
    {
        int n = SampleCount(seconds, sampleRate);
        var s = new float[n];
        var rng = new System.Random(seed);
        double phase = 0;
        double f0 = Math.Max(frequency, 0.0001);
        double f1 = Math.Max(endFrequency ?? frequency, 0.0001);
        for (int i = 0; i < n; i++)
        {
            double k = n > 1 ? i / (double)(n - 1) : 0;
            double f = f0 * Math.Pow(f1 / f0, k);
            float p = (float)phase;
            float v = wave switch
            {
                Waveform.Sine => MathF.Sin(2f * MathF.PI * p),
                Waveform.Square => p < duty ? 1f : -1f,
                Waveform.Saw => 2f * p - 1f,
                Waveform.Triangle => p < 0.5f ? 4f * p - 1f : 3f - 4f * p,
                _ => (float)(rng.NextDouble() * 2 - 1),
            };
            s[i] = v * amplitude;
            phase += f / sampleRate;
            phase -= Math.Floor(phase);
        }
        return s;
    }

    public static float[] Sine(float frequency, float seconds, float amplitude = 1f, int sampleRate = DefaultSampleRate) =>
        Tone(Waveform.Sine, frequency, seconds, amplitude, null, sampleRate);

    public static float[] Square(float frequency, float seconds, float amplitude = 1f, float duty = 0.5f, int sampleRate = DefaultSampleRate) =>
        Tone(Waveform.Square, frequency, seconds, amplitude, null, sampleRate, duty);

    public static float[] Saw(float frequency, float seconds, float amplitude = 1f, int sampleRate = DefaultSampleRate) =>
        Tone(Waveform.Saw, frequency, seconds, amplitude, null, sampleRate);

    public static float[] Triangle(float frequency, float seconds, float amplitude = 1f, int sampleRate = DefaultSampleRate) =>
        Tone(Waveform.Triangle, frequency, seconds, amplitude, null, sampleRate);

    /// <summary>White noise from a seed.</summary>
    public static float[] Noise(float seconds, float amplitude = 1f, int seed = 1, int sampleRate = DefaultSampleRate) =>
        Tone(Waveform.Noise, 1f, seconds, amplitude, null, sampleRate, 0.5f, seed);

    public static float[] Silence(float seconds, int sampleRate = DefaultSampleRate) => new float[SampleCount(seconds, sampleRate)];

    /// <summary>Shapes the samples in place with an envelope whose release ends at the buffer's end.</summary>
    public static float[] Envelope(float[] samples, Adsr env, int sampleRate = DefaultSampleRate)
    {
        float length = samples.Length / (float)sampleRate;
        for (int i = 0; i < samples.Length; i++) samples[i] *= env.GainAt(i / (float)sampleRate, length);
        return samples;
    }

    /// <summary>One-pole low-pass in place.</summary>
    public static float[] LowPass(float[] samples, float cutoffHz, int sampleRate = DefaultSampleRate)
    {
        if (cutoffHz <= 0f) { Array.Clear(samples); return samples; }
        float rc = 1f / (2f * MathF.PI * cutoffHz);
        float dt = 1f / sampleRate;
        float a = dt / (rc + dt);
        float y = 0f;
        for (int i = 0; i < samples.Length; i++)
        {
            y += a * (samples[i] - y);
            samples[i] = y;
        }
        return samples;
    }

    public static float[] Gain(float[] samples, float gain)
    {
        for (int i = 0; i < samples.Length; i++) samples[i] *= gain;
        return samples;
    }

    /// <summary>Scales so that the loudest sample is <paramref name="peak"/> (silence stays silent).</summary>
    public static float[] Normalize(float[] samples, float peak = 0.9f)
    {
        float max = 0f;
        foreach (var v in samples) max = MathF.Max(max, MathF.Abs(v));
        return max > 0f ? Gain(samples, peak / max) : samples;
    }

    /// <summary>Adds <paramref name="source"/> into <paramref name="dest"/> from sample <paramref name="offset"/>; what does not fit is dropped.</summary>
    public static float[] MixInto(float[] dest, float[] source, int offset = 0, float gain = 1f)
    {
        for (int i = Math.Max(0, -offset); i < source.Length && offset + i < dest.Length; i++) dest[offset + i] += source[i] * gain;
        return dest;
    }

    /// <summary>Sum of the parts, as long as the longest, clamped to -1..1.</summary>
    public static float[] Mix(params float[][] parts)
    {
        var dest = new float[parts.Length == 0 ? 0 : parts.Max(p => p.Length)];
        foreach (var p in parts) MixInto(dest, p);
        return Clamp(dest);
    }

    public static float[] Concat(params float[][] parts)
    {
        var dest = new float[parts.Sum(p => p.Length)];
        int at = 0;
        foreach (var p in parts) { p.CopyTo(dest, at); at += p.Length; }
        return dest;
    }

    public static float[] Clamp(float[] samples)
    {
        for (int i = 0; i < samples.Length; i++) samples[i] = Math.Clamp(samples[i], -1f, 1f);
        return samples;
    }

    /// <summary>
    /// A melody from "note:beats" words separated by spaces ("C4:1 E4:0.5 -:1", "-" is a rest),
    /// each note an enveloped tone.
    /// </summary>
    public static float[] Melody(string score, float bpm, Waveform wave, Adsr env, float amplitude = 0.5f, int sampleRate = DefaultSampleRate)
    {
        if (bpm <= 0f) throw new ArgumentOutOfRangeException(nameof(bpm));
        float beat = 60f / bpm;
        var parts = new List<float[]>();
        foreach (var word in score.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries))
        {
            var bits = word.Split(':');
            float beats = bits.Length > 1 ? float.Parse(bits[1], CultureInfo.InvariantCulture) : 1f;
            float seconds = beats * beat;
            parts.Add(bits[0] == "-"
                ? Silence(seconds, sampleRate)
                : Envelope(Tone(wave, NoteFrequency(bits[0]), seconds, amplitude, null, sampleRate), env, sampleRate));
        }
        return Concat(parts.ToArray());
    }

    public static AudioClip ToClip(string name, float[] samples, int sampleRate = DefaultSampleRate) => new(name, samples, sampleRate);

    static int SampleCount(float seconds, int sampleRate)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        return float.IsFinite(seconds) && seconds > 0f ? (int)MathF.Round(seconds * sampleRate) : 0;
    }
}

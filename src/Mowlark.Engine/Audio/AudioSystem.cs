namespace Mowlark.Engine;

/// <summary>
/// Keeps the audio sources' playback time (unscaled, in the late phase) and mixes what plays into a mono
/// buffer for an output device. Without a device nothing mixes and playback is tracked by time alone.
/// <see cref="Mix"/> runs on the main thread, between frames.
/// </summary>
public sealed class AudioSystem : IFrameSystem
{
    sealed class Voice(AudioSource source, AudioClip clip, int generation, double position)
    {
        public readonly AudioSource Source = source;
        public readonly AudioClip Clip = clip;
        public readonly int Generation = generation;
        public double Position = position;
    }

    readonly List<AudioSource> sources = new();
    readonly List<Voice> voices = new();
    float masterVolume = 1f;

    public static AudioSystem Of(GameRuntime runtime) => runtime.GetSystem<AudioSystem>(FramePhase.Late);

    /// <summary>Gain over every source, 0..1.</summary>
    public float MasterVolume { get => masterVolume; set => masterVolume = float.IsFinite(value) ? MathUtil.Clamp01(value) : 0f; }

    public IReadOnlyList<AudioSource> Sources => sources;
    public int PlayingCount => sources.Count(s => s.IsPlaying);

    internal void Register(AudioSource s) { if (!sources.Contains(s)) sources.Add(s); }
    internal void Unregister(AudioSource s) => sources.Remove(s);

    public void Step(GameRuntime runtime, float deltaTime, float unscaledDeltaTime)
    {
        foreach (var s in sources) s.Advance(unscaledDeltaTime);
    }

    /// <summary>
    /// Overwrites <paramref name="output"/> with the next samples of everything playing, at
    /// <paramref name="sampleRate"/> (clips are resampled linearly), clamped to -1..1.
    /// </summary>
    public void Mix(Span<float> output, int sampleRate)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        output.Clear();
        foreach (var s in sources)
        {
            if (s.IsPlaying && s.Clip is { } clip && s.VoicedGeneration != s.Generation)
            {
                s.VoicedGeneration = s.Generation;
                voices.Add(new Voice(s, clip, s.Generation, s.TimeExact * clip.SampleRate));
            }
        }
        for (int v = voices.Count - 1; v >= 0; v--)
        {
            if (!Render(voices[v], output, sampleRate)) voices.RemoveAt(v);
        }
        for (int i = 0; i < output.Length; i++) output[i] = Math.Clamp(output[i], -1f, 1f);
    }

    /// <summary>Adds one voice into the buffer; false when the voice is over.</summary>
    bool Render(Voice voice, Span<float> output, int sampleRate)
    {
        var src = voice.Source;
        if (src.IsDestroyed || src.Generation != voice.Generation || src.Clip != voice.Clip) return false;
        var data = voice.Clip.Samples;
        int n = data.Length;
        if (n == 0) return false;
        bool loop = src.Loop;
        float gain = src.Mute ? 0f : src.Volume * masterVolume;
        double step = voice.Clip.SampleRate * (double)src.Pitch / sampleRate;
        double pos = voice.Position;
        for (int i = 0; i < output.Length; i++)
        {
            if (pos >= n)
            {
                if (!loop) { voice.Position = pos; return false; }
                pos %= n;
            }
            int i0 = (int)pos;
            float frac = (float)(pos - i0);
            float s0 = data[i0];
            float s1 = i0 + 1 < n ? data[i0 + 1] : loop ? data[0] : s0;
            output[i] += (s0 + (s1 - s0) * frac) * gain;
            pos += step;
        }
        voice.Position = pos;
        return loop || pos < n;
    }
}

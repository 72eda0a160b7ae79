/*
 * Pairs a sample array with its rate; AudioSource ends or loops playback by the derived length,
 * and AudioSystem resamples the array when mixing.
 */
namespace Mowlark.Engine;

/// <summary>A mono sound in memory: samples in -1..1 at a sample rate.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int sampleRate = 44100)
    {
        ArgumentNullException.ThrowIfNull(samples);
        // Length divides by the rate, so zero would give infinity or NaN.
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "Sample rate must be positive");
        Name = name;
        // Kept by reference, not copied: later in-place edits, such as Synth.Gain, change what is
        // heard.
        Samples = samples;
        SampleRate = sampleRate;
    }

    public string Name { get; }
    public float[] Samples { get; }
    public int SampleRate { get; }
    /// <summary>Seconds.</summary>
    public float Length => Samples.Length / (float)SampleRate;

    public override string ToString() => $"{Name} ({Length:0.###} s)";
}

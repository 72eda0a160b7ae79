using Mowlark.Engine;

namespace Mowlark.Game;

/// <summary>The field music and ambience of the places (market, farm, park, river, town, country, great fields).</summary>
public sealed partial class SoundBank
{
    /// <summary>The field music and the ambience of a place, by the theme key its layout carries.</summary>
    public static (string Music, string Ambience) ForTheme(string? theme) => theme switch
    {
        "market" => ("bgm_field_town", "amb_bustle"),
        "towns" => ("bgm_field_town", "amb_bustle"),
        "farmyard" => ("bgm_field_country", "amb_birds"),
        "countryside" => ("bgm_field_country", "amb_wind"),
        "orchard" or "park" => ("bgm_field_park", "amb_birds"),
        "riverside" => ("bgm_field_river", "amb_water"),
        "great_fields" => ("bgm_field_plains", "amb_wind"),
        _ => ("bgm_field", "amb_birds"),
    };

    /// <summary>The field music every place without its own plays: <see cref="Music"/>[0].</summary>
    public const string DEFAULT_FIELD_MUSIC = "bgm_field";

    /// <summary>How each place clip is made, by name.</summary>
    internal static readonly IReadOnlyDictionary<string, Func<AudioClip>> PlaceClipMakers = new Dictionary<string, Func<AudioClip>>
    {
        ["bgm_field_town"] = TownMusic, ["bgm_field_country"] = CountryMusic, ["bgm_field_park"] = WaltzMusic,
        ["bgm_field_river"] = RiverMusic, ["bgm_field_plains"] = PlainsMusic,
        ["amb_birds"] = Birds, ["amb_water"] = Water, ["amb_bustle"] = Bustle, ["amb_wind"] = Wind,
    };

    /// <summary>Market and town: a bouncy accordion tune over an oom-pah bass, in F.</summary>
    static AudioClip TownMusic()
    {
        const float bpm = 132;
        string tune =
            "A5:0.5 C6:0.5 A5:0.5 F5:0.5 G5:1 A5:1 F5:0.5 A5:0.5 D6:1 C6:0.5 A5:0.5 F5:1 " +
            "D5:0.5 F5:0.5 Bb5:1 A5:0.5 G5:0.5 F5:1 E5:0.5 G5:0.5 C6:1 Bb5:0.5 A5:0.5 G5:1 " +
            "A5:0.5 C6:0.5 F6:1 E6:0.5 D6:0.5 C6:1 Bb5:0.5 A5:0.5 G5:0.5 Bb5:0.5 D6:1 -:1 " +
            "C6:0.5 Bb5:0.5 A5:0.5 G5:0.5 E5:1 G5:1 F5:1 A5:0.5 C6:0.5 F5:1 -:1";
        string bass = string.Join(' ', new[] { "F2", "D2", "Bb1", "C2", "F2", "G2", "C2", "F2" }
            .Select(r => $"{r}:0.5 -:0.5 {Note(Synth.MidiNote(r) + 7)}:0.5 -:0.5 {r}:0.5 -:0.5 {Note(Synth.MidiNote(r) + 7)}:0.5 -:0.5"));
        string chords = string.Join(' ', new[] { "A4", "F4", "D4", "E4", "A4", "Bb4", "E4", "A4" }.Select(n => Repeat(4, $"-:0.5 {n}:0.5")));
        string snare = Repeat(16, "-:0.5 A4:0.5 -:0.5 A4:0.25 A4:0.25");
        var reed = Synth.Mix(
            Synth.Melody(tune, bpm, Waveform.Square, Lead, 0.14f, MusicRate),
            Synth.LowPass(Synth.Melody(tune, bpm, Waveform.Saw, Lead, 0.14f, MusicRate), 1800f, MusicRate));
        return Song("bgm_field_town", bpm,
            (reed, 1f),
            (Voice(bass, bpm, Waveform.Triangle, Stab, 0.5f), 1f),
            (Voice(chords, bpm, Waveform.Square, Stab, 0.07f), 1f),
            (Voice(snare, bpm, Waveform.Noise, Hat, 0.09f), 1f));
    }

    /// <summary>Farm and country: a fiddle hoedown in G with a picked banjo and a walking bass.</summary>
    static AudioClip CountryMusic()
    {
        const float bpm = 140;
        string fiddle =
            "G5:0.5 A5:0.5 B5:0.5 D6:0.5 B5:0.5 A5:0.5 G5:1 B5:0.5 D6:0.5 G6:1 E6:0.5 D6:0.5 B5:1 " +
            "C6:0.5 E6:0.5 G6:0.5 E6:0.5 C6:0.5 B5:0.5 A5:1 D6:0.5 C6:0.5 B5:0.5 A5:0.5 F#5:0.5 A5:0.5 D6:1 " +
            "B5:0.5 A5:0.5 G5:0.5 B5:0.5 D6:1 B5:1 E6:0.5 D6:0.5 B5:0.5 G5:0.5 E5:1 G5:1 " +
            "C6:0.5 B5:0.5 A5:0.5 G5:0.5 E6:1 C6:1 D6:0.5 B5:0.5 A5:0.5 F#5:0.5 G5:1 -:1";
        string[] roots = ["G2", "G2", "C3", "D3", "G2", "E2", "C3", "D3"];
        string bass = string.Join(' ', roots.Select(r => $"{r}:1 {Note(Synth.MidiNote(r) + 7)}:1 {r}:1 {Note(Synth.MidiNote(r) + 7)}:1"));
        string banjo = string.Join(' ', roots.Select(r =>
        {
            int n = Synth.MidiNote(r) + 24;
            bool minor = r == "E2";
            return Repeat(2, $"{Note(n)}:0.5 {Note(n + (minor ? 3 : 4))}:0.5 {Note(n + 7)}:0.5 {Note(n + 12)}:0.5");
        }));
        var lead = Synth.LowPass(Voice(fiddle, bpm, Waveform.Saw, new Adsr(0.02f, 0.08f, 0.7f, 0.05f), 0.3f), 2600f, MusicRate);
        return Song("bgm_field_country", bpm,
            (lead, 1f),
            (Voice(bass, bpm, Waveform.Triangle, Stab, 0.5f), 1f),
            (Voice(banjo, bpm, Waveform.Square, new Adsr(0.002f, 0.06f, 0.1f, 0.03f), 0.08f), 1f),
            (Voice(Repeat(32, "-:0.5 A4:0.5"), bpm, Waveform.Noise, Hat, 0.07f), 1f));
    }

    /// <summary>Orchard and park: a gentle waltz in F, flute over oom-pah-pah.</summary>
    static AudioClip WaltzMusic()
    {
        const float bpm = 144;
        string flute =
            "C5:1 F5:1 A5:1 C6:2 A5:1 G5:1 E5:1 C5:1 G5:2 -:1 " +
            "Bb5:1 G5:1 E5:1 C6:2 Bb5:1 A5:1 F5:1 C5:1 F5:2 -:1 " +
            "D6:1 Bb5:1 F5:1 D6:1 C6:1 Bb5:1 A5:1 G5:1 E5:1 F5:3";
        string[] roots = ["F2", "F2", "C2", "C2", "C2", "C2", "F2", "F2", "Bb1", "Bb1", "C2", "F2"];
        string[] thirds = ["A3", "A3", "E3", "E3", "E3", "E3", "A3", "A3", "D3", "D3", "E3", "A3"];
        string[] fifths = ["C4", "C4", "G3", "G3", "Bb3", "Bb3", "C4", "C4", "F3", "F3", "G3", "C4"];
        string bass = string.Join(' ', roots.Select(r => $"{r}:1 -:2"));
        string low = string.Join(' ', thirds.Select(n => $"-:1 {n}:1 {n}:1"));
        string high = string.Join(' ', fifths.Select(n => $"-:1 {n}:1 {n}:1"));
        var soft = new Adsr(0.04f, 0.1f, 0.75f, 0.12f);
        return Song("bgm_field_park", bpm,
            (Synth.Mix(Voice(flute, bpm, Waveform.Sine, soft, 0.3f), Voice(flute, bpm, Waveform.Triangle, soft, 0.12f)), 1f),
            (Voice(bass, bpm, Waveform.Triangle, Warm, 0.5f), 1f),
            (Voice(low, bpm, Waveform.Triangle, Stab, 0.16f), 1f),
            (Voice(high, bpm, Waveform.Triangle, Stab, 0.14f), 1f));
    }

    /// <summary>Riverside: rippling arpeggios in D with a slow sung line.</summary>
    static AudioClip RiverMusic()
    {
        const float bpm = 100;
        string[] chords = ["D3", "A2", "Bm2", "G2", "D3", "A2", "G2", "A2"];
        var (arp, bass) = ChordLines(chords,
            (root, third) => [root + 12, root + 19, third + 24, root + 24, root + 31, root + 24, third + 24, root + 19],
            root => Note(root) + ":4");
        string song = "F#5:2 A5:2 E5:3 -:1 F#5:2 D5:2 B4:3 -:1 D5:2 F#5:2 E5:2 C#5:2 D5:2 B4:2 A4:3 -:1";
        return Song("bgm_field_river", bpm,
            (Voice(arp, bpm, Waveform.Sine, new Adsr(0.005f, 0.2f, 0.3f, 0.2f), 0.22f), 1f),
            (Voice(bass, bpm, Waveform.Sine, Warm, 0.4f), 1f),
            (Voice(song, bpm, Waveform.Triangle, new Adsr(0.08f, 0.2f, 0.7f, 0.3f), 0.26f), 1f));
    }

    /// <summary>The great fields: a broad horn theme in Bb over a held pad and a soft drum.</summary>
    static AudioClip PlainsMusic()
    {
        const float bpm = 104;
        string horn = "D5:2 F5:2 C5:3 -:1 D5:2 Bb4:2 G4:3 -:1 F4:1 G4:1 Bb4:2 C5:2 D5:2 Eb5:2 D5:2 C5:3 -:1";
        string padLow = "Bb3:4 A3:4 Bb3:4 G3:4 Bb3:4 A3:4 G3:4 A3:4";
        string padHigh = "D4:4 C4:4 D4:4 Eb4:4 F4:4 F4:4 Eb4:4 F4:4";
        string bass = string.Join(' ', new[] { "Bb1", "F1", "G1", "Eb1", "Bb1", "F1", "Eb1", "F1" }.Select(r => $"{r}:2 {Note(Synth.MidiNote(r) + 12)}:2"));
        string drum = Repeat(8, "Bb1:1 -:1 Bb1:0.5 Bb1:0.5 -:1");
        var lead = Synth.LowPass(Voice(horn, bpm, Waveform.Saw, new Adsr(0.06f, 0.15f, 0.8f, 0.25f), 0.26f), 1500f, MusicRate);
        return Song("bgm_field_plains", bpm,
            (lead, 1f),
            (Synth.LowPass(Voice(padLow, bpm, Waveform.Saw, Warm, 0.12f), 900f, MusicRate), 1f),
            (Synth.LowPass(Voice(padHigh, bpm, Waveform.Saw, Warm, 0.1f), 900f, MusicRate), 1f),
            (Voice(bass, bpm, Waveform.Triangle, Warm, 0.4f), 1f),
            (Voice(drum, bpm, Waveform.Sine, new Adsr(0.002f, 0.12f, 0f, 0.03f), 0.4f), 1f));
    }

    // ---- ambience ------------------------------------------------------------------------------

    const float AmbienceSeconds = 10f;

    /// <summary>Soft air with birdsong: short rising chirps in twos and threes.</summary>
    static AudioClip Birds()
    {
        var bed = Breeze(350f, 0.12f, 1);
        var rng = new Random(7);
        for (int i = 0; i < 16; i++)
        {
            float at = (float)rng.NextDouble() * (AmbienceSeconds - 1f);
            float pitch = 2200f + (float)rng.NextDouble() * 1800f;
            int notes = 2 + rng.Next(3);
            for (int n = 0; n < notes; n++)
            {
                var chirp = Synth.Envelope(Synth.Tone(Waveform.Sine, pitch, 0.07f, 0.35f, pitch * 1.5f, MusicRate), new Adsr(0.005f, 0.03f, 0.4f, 0.02f), MusicRate);
                Synth.MixInto(bed, chirp, (int)((at + n * 0.11f) * MusicRate));
            }
        }
        return Ambient("amb_birds", bed);
    }

    /// <summary>Running water: a washing rush that swells and falls, with small bubbles.</summary>
    static AudioClip Water()
    {
        var rush = Synth.LowPass(Synth.Noise(AmbienceSeconds, 0.6f, 3, MusicRate), 700f, MusicRate);
        for (int i = 0; i < rush.Length; i++)
        {
            float t = i / (float)MusicRate;
            // Whole cycles in the loop, so it joins without a jump.
            rush[i] *= 0.6f + 0.25f * MathF.Sin(MathF.Tau * 0.3f * t) + 0.15f * MathF.Sin(MathF.Tau * 0.7f * t + 1f);
        }
        var rng = new Random(11);
        for (int i = 0; i < 40; i++)
        {
            float f = 300f + (float)rng.NextDouble() * 500f;
            var bubble = Synth.Envelope(Synth.Tone(Waveform.Sine, f, 0.05f, 0.12f, f * 2.2f, MusicRate), new Adsr(0.002f, 0.02f, 0.3f, 0.02f), MusicRate);
            Synth.MixInto(rush, bubble, (int)((float)rng.NextDouble() * (AmbienceSeconds - 0.2f) * MusicRate));
        }
        return Ambient("amb_water", rush);
    }

    /// <summary>A busy square: murmuring voices, footsteps and now and then a bell.</summary>
    static AudioClip Bustle()
    {
        var bed = Breeze(500f, 0.1f, 5);
        var rng = new Random(13);
        for (int i = 0; i < 70; i++)
        {
            // A syllable: a low voiced tone gliding a little.
            float f = 140f + (float)rng.NextDouble() * 160f;
            float len = 0.08f + (float)rng.NextDouble() * 0.18f;
            var voice = Synth.LowPass(Synth.Envelope(Synth.Tone(Waveform.Saw, f, len, 0.12f, f * (0.85f + (float)rng.NextDouble() * 0.3f), MusicRate),
                new Adsr(0.02f, 0.04f, 0.6f, 0.04f), MusicRate), 900f, MusicRate);
            Synth.MixInto(bed, voice, (int)((float)rng.NextDouble() * (AmbienceSeconds - 0.4f) * MusicRate));
        }
        for (float t = 0.2f; t < AmbienceSeconds - 0.2f; t += 0.45f + (float)rng.NextDouble() * 0.2f)
        {
            var step = Synth.LowPass(Synth.Envelope(Synth.Noise(0.04f, 0.25f, 17, MusicRate), new Adsr(0.001f, 0.02f, 0f, 0.01f), MusicRate), 1200f, MusicRate);
            Synth.MixInto(bed, step, (int)(t * MusicRate));
        }
        foreach (float t in new[] { 2.5f, 7.2f })
            Synth.MixInto(bed, Synth.Envelope(Synth.Tone(Waveform.Sine, 1320f, 1.2f, 0.12f, null, MusicRate), new Adsr(0.002f, 0.3f, 0.3f, 0.8f), MusicRate), (int)(t * MusicRate));
        return Ambient("amb_bustle", bed);
    }

    /// <summary>Open land: wind in gusts over the grass, a faint whistle at the top of a gust.</summary>
    static AudioClip Wind()
    {
        var low = Synth.LowPass(Synth.Noise(AmbienceSeconds, 0.7f, 19, MusicRate), 260f, MusicRate);
        var high = Synth.LowPass(Synth.Noise(AmbienceSeconds, 0.25f, 23, MusicRate), 1400f, MusicRate);
        var whistle = Synth.Tone(Waveform.Sine, 620f, AmbienceSeconds, 0.03f, 760f, MusicRate);
        var mix = new float[low.Length];
        for (int i = 0; i < mix.Length; i++)
        {
            float t = i / (float)MusicRate;
            float gust = 0.5f + 0.35f * MathF.Sin(MathF.Tau * 0.2f * t) + 0.15f * MathF.Sin(MathF.Tau * 0.5f * t + 2f);
            mix[i] = low[i] * (0.6f + 0.4f * gust) + high[i] * gust * gust + whistle[i] * MathF.Max(0f, gust - 0.7f) * 3f;
        }
        return Ambient("amb_wind", mix);
    }

    static float[] Breeze(float cutoff, float amplitude, int seed) =>
        Synth.LowPass(Synth.Noise(AmbienceSeconds, amplitude, seed, MusicRate), cutoff, MusicRate);

    /// <summary>A loop whose end is faded into its start, so it repeats without a click.</summary>
    static AudioClip Ambient(string name, float[] samples)
    {
        int fade = MusicRate / 4;
        int length = samples.Length - fade;
        var loop = samples[..length];
        for (int i = 0; i < fade; i++)
        {
            float t = i / (float)fade;
            loop[i] = loop[i] * t + samples[length + i] * (1f - t);
        }
        return Synth.ToClip(name, Synth.Normalize(loop, 0.7f), MusicRate);
    }
}

/// <summary>
/// The places' clips of one run. Only one place plays at a time, so they are not part of the bank the start waits
/// for: a window makes them all on the thread pool from its first frame, and a clip wanted before its turn (or in a
/// run without a window, which makes only what it plays) is made there and then.
/// </summary>
public sealed class PlaceSounds
{
    readonly Dictionary<string, Lazy<AudioClip>> clips =
        SoundBank.PlaceClipMakers.ToDictionary(m => m.Key, m => new Lazy<AudioClip>(m.Value, LazyThreadSafetyMode.ExecutionAndPublication));

    /// <summary>The run's place sounds, registered on first use; with a window, made from then on in the background.</summary>
    public static PlaceSounds Of(GameRuntime runtime)
    {
        if (runtime.Services.TryGet<PlaceSounds>() is { } own) return own;
        var made = new PlaceSounds();
        runtime.Services.Register(made);
        if (runtime.Services.TryGet<GameAppOptions>() is { Headless: false }) made.MakeAllInBackground();
        return made;
    }

    public IReadOnlyCollection<string> Names => clips.Keys;

    /// <summary>The clip of <paramref name="name"/>, made now if it is not yet; null for a name there is none of.</summary>
    public AudioClip? Clip(string name) => clips.TryGetValue(name, out var clip) ? clip.Value : null;

    public Task MakeAllInBackground() => Task.Run(() => Parallel.ForEach(clips.Values, clip => _ = clip.Value));
}

using Mowlark.Engine;

namespace Mowlark.Game;

/// <summary>
/// The game's music and effects, synthesised by the constructor (<see cref="SoundBankSource"/> makes or reads
/// the app's bank off the main thread). The clips are read-only, so one bank serves every run of "main". Music is
/// made at a lower sample rate than the effects: the loops are long and need no high treble.
/// </summary>
public sealed partial class SoundBank
{
    public const int MusicRate = 22050;
    public const int EffectRate = 44100;

    SoundBank(IReadOnlyList<AudioClip> music, IReadOnlyList<AudioClip> effects, TimeSpan buildTime)
    {
        Music = music;
        Effects = effects;
        BuildTime = buildTime;
    }

    /// <summary>A bank of clips made earlier (read back from the cache).</summary>
    public static SoundBank FromClips(IReadOnlyList<AudioClip> music, IReadOnlyList<AudioClip> effects, TimeSpan loadTime) =>
        new(music, effects, loadTime);

    public IReadOnlyList<AudioClip> Music { get; }
    public IReadOnlyList<AudioClip> Effects { get; }
    /// <summary>Time the synthesis (or the read from the cache) took, for the start-up log.</summary>
    public TimeSpan BuildTime { get; }

    public SoundBank()
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        Func<AudioClip>[] music =
        [
            FieldMusic, ClearMusic, MoveMusic,
            () => Arpeggio("bgm_shop", 96, Waveform.Sine, ["F3", "Dm3", "Bb2", "C3"]),
            () => Arpeggio("bgm_evening", 104, Waveform.Triangle, ["G3", "Em3", "C3", "D3"]),
            () => Arpeggio("bgm_puzzle", 112, Waveform.Triangle, ["Am2", "F2", "Dm2", "E2"]),
            () => Arpeggio("bgm_map", 120, Waveform.Square, ["C3", "F3", "G3", "C3"]),
            () => Arpeggio("bgm_bonus", 144, Waveform.Square, ["D3", "G3", "A3", "D3"]),
        ];
        Func<AudioClip>[] effects = [Click, Cancel, Coin, CoinFlight, Upgrade, Fanfare, Energy, Swish];
        // Every clip is independent of the others: make them side by side, it keeps start-up short.
        var all = music.Concat(effects).ToArray();
        var clips = new AudioClip[all.Length];
        Parallel.For(0, all.Length, i => clips[i] = all[i]());
        Music = clips[..music.Length];
        Effects = clips[music.Length..];
        BuildTime = watch.Elapsed;
    }

    // ---- music ---------------------------------------------------------------------------------

    static readonly Adsr Lead = new(0.005f, 0.06f, 0.45f, 0.05f);
    static readonly Adsr Stab = new(0.003f, 0.05f, 0.2f, 0.03f);
    static readonly Adsr Hat = new(0.001f, 0.025f, 0f, 0.01f);
    static readonly Adsr Warm = new(0.06f, 0.2f, 0.7f, 0.25f);

    /// <summary>Cheerful, bright loop over C - Am - F - G: the field while mowing.</summary>
    static AudioClip FieldMusic()
    {
        const float bpm = 126;
        string melody =
            "E5:0.5 G5:0.5 C6:0.5 G5:0.5 E5:0.5 G5:0.5 A5:0.5 G5:0.5 " +
            "A5:0.5 E5:0.5 C5:0.5 E5:0.5 A5:1 G5:1 " +
            "F5:0.5 A5:0.5 C6:0.5 A5:0.5 G5:0.5 F5:0.5 E5:0.5 D5:0.5 " +
            "D5:0.5 G5:0.5 B5:0.5 D6:0.5 B5:1 -:1 " +
            "C6:0.5 B5:0.5 C6:0.5 G5:0.5 E5:0.5 G5:0.5 C6:1 " +
            "A5:0.5 G5:0.5 A5:0.5 E5:0.5 C5:1 E5:1 " +
            "F5:0.5 G5:0.5 A5:0.5 C6:0.5 D6:1 C6:1 " +
            "B5:0.5 A5:0.5 G5:0.5 F5:0.5 E5:0.5 D5:0.5 -:1";
        string bass = Repeat(2,
            "C3:1 G3:1 C3:1 G3:1 A2:1 E3:1 A2:1 E3:1 F2:1 C3:1 F2:1 C3:1 G2:1 D3:1 G2:1 D3:1");
        string padLow = Repeat(2, "E4:4 E4:4 F4:4 D4:4");
        string padHigh = Repeat(2, "G4:4 C5:4 A4:4 B4:4");
        string hats = Repeat(64, "-:0.25 A4:0.25");
        return Song("bgm_field", bpm,
            (Voice(melody, bpm, Waveform.Square, Lead, 0.22f), 1f),
            (Voice(bass, bpm, Waveform.Triangle, Stab, 0.5f), 1f),
            (Voice(padLow, bpm, Waveform.Sine, Warm, 0.12f), 1f),
            (Voice(padHigh, bpm, Waveform.Sine, Warm, 0.1f), 1f),
            (Voice(hats, bpm, Waveform.Noise, Hat, 0.08f), 1f));
    }

    /// <summary>Triumphant loop: triplet pick-up, brass over a march bass.</summary>
    static AudioClip ClearMusic()
    {
        const float bpm = 112;
        string brass = "G4:0.33 G4:0.33 G4:0.34 C5:1 G4:0.5 C5:0.5 E5:1.5 D5:0.5 C5:0.5 D5:0.5 E5:1 G5:2 " +
                       "F5:0.5 E5:0.5 D5:0.5 E5:0.5 C5:2 G4:1 C5:2";
        string bass = "C3:1 C3:1 G2:1 G2:1 C3:1 C3:1 G2:1 G2:1 F2:1 F2:1 G2:1 G2:1 C3:1 G2:1 C3:2";
        string chord1 = "E4:4 D4:4 F4:2 D4:2 E4:4";
        string chord2 = "G4:4 B3:4 A4:2 B4:2 G4:4";
        string drum = Repeat(8, "C2:0.5 -:0.5 C2:0.25 C2:0.25 -:0.5");
        var lead = Synth.LowPass(Voice(brass, bpm, Waveform.Saw, new Adsr(0.02f, 0.1f, 0.7f, 0.08f), 0.3f), 2400f, MusicRate);
        return Song("bgm_clear", bpm,
            (lead, 1f),
            (Voice(bass, bpm, Waveform.Triangle, Stab, 0.5f), 1f),
            (Voice(chord1, bpm, Waveform.Triangle, Warm, 0.12f), 1f),
            (Voice(chord2, bpm, Waveform.Triangle, Warm, 0.12f), 1f),
            (Voice(drum, bpm, Waveform.Sine, new Adsr(0.002f, 0.09f, 0f, 0.02f), 0.45f), 1f));
    }

    /// <summary>Bouncy travel music: staccato tune over an oom-pah bass.</summary>
    static AudioClip MoveMusic()
    {
        const float bpm = 150;
        string tune =
            "C5:0.5 -:0.5 E5:0.5 G5:0.5 -:0.5 E5:0.5 C5:1 " +
            "D5:0.5 -:0.5 F5:0.5 A5:0.5 -:0.5 F5:0.5 D5:1 " +
            "E5:0.5 G5:0.5 C6:0.5 G5:0.5 A5:0.5 F5:0.5 D5:0.5 B4:0.5 " +
            "C5:1 G4:1 C5:1 -:1";
        string bass =
            Repeat(4, "C3:0.5 C4:0.5") + " " + Repeat(4, "D3:0.5 D4:0.5") + " " +
            Repeat(4, "C3:0.5 C4:0.5") + " G2:0.5 G3:0.5 G2:0.5 G3:0.5 C3:0.5 C4:0.5 C3:0.5 C4:0.5";
        string hats = Repeat(16, "A4:0.25 -:0.75");
        return Song("bgm_move", bpm,
            (Voice(tune, bpm, Waveform.Square, Stab, 0.24f), 1f),
            (Voice(bass, bpm, Waveform.Triangle, Stab, 0.45f), 1f),
            (Voice(hats, bpm, Waveform.Noise, Hat, 0.08f), 1f));
    }

    /// <summary>A four-chord loop: arpeggio in eighths, held bass. Chord names are a root with "m" for minor.</summary>
    static AudioClip Arpeggio(string name, float bpm, Waveform wave, string[] chords)
    {
        var (arp, bass) = ChordLines(chords,
            (root, third) => [root + 12, third + 12, root + 19, root + 24, third + 24, root + 19, third + 12, root + 19],
            root => Note(root) + ":2 " + Note(root + 7) + ":2");
        return Song(name, bpm,
            (Voice(arp, bpm, wave, Lead, wave == Waveform.Square ? 0.16f : 0.3f), 1f),
            (Voice(bass, bpm, Waveform.Triangle, Warm, 0.4f), 1f));
    }

    /// <summary>
    /// An arpeggio in eighths and a bass line over chords named by a root with "m" for minor: each chord's
    /// eighths come from its root and third, its bar of bass from its root.
    /// </summary>
    static (string Arpeggio, string Bass) ChordLines(string[] chords, Func<int, int, int[]> eighths, Func<int, string> bar)
    {
        var arp = new List<string>();
        var bass = new List<string>();
        foreach (var chord in chords)
        {
            bool minor = chord.Contains('m');
            int root = Synth.MidiNote(chord.Replace("m", ""));
            int third = root + (minor ? 3 : 4);
            arp.AddRange(eighths(root, third).Select(n => Note(n) + ":0.5"));
            bass.Add(bar(root));
        }
        return (string.Join(' ', arp), string.Join(' ', bass));
    }

    static string Note(int midi)
    {
        string[] names = ["C", "C#", "D", "D#", "E", "F", "F#", "G", "G#", "A", "A#", "B"];
        return names[midi % 12] + (midi / 12 - 1);
    }

    static string Repeat(int n, string bar) => string.Join(' ', Enumerable.Repeat(bar, n));

    static float[] Voice(string score, float bpm, Waveform wave, Adsr env, float amplitude) =>
        Synth.Melody(score, bpm, wave, env, amplitude, MusicRate);

    /// <summary>The voices mixed, cut to the shortest so the loop point falls on the bar line.</summary>
    static AudioClip Song(string name, float bpm, params (float[] Samples, float Gain)[] voices)
    {
        int length = voices.Min(v => v.Samples.Length);
        var mix = new float[length];
        foreach (var (s, g) in voices) Synth.MixInto(mix, s.AsSpan(0, length).ToArray(), 0, g);
        return Synth.ToClip(name, Synth.Normalize(mix, 0.8f), MusicRate);
    }

    // ---- effects -------------------------------------------------------------------------------

    static float[] Tone(Waveform wave, float from, float seconds, float amplitude, Adsr env, float? to = null, float duty = 0.5f) =>
        Synth.Envelope(Synth.Tone(wave, from, seconds, amplitude, to, EffectRate, duty), env, EffectRate);

    static AudioClip Effect(string name, float[] samples) => Synth.ToClip(name, Synth.Normalize(samples, 0.85f), EffectRate);

    /// <summary>A short bright tick.</summary>
    static AudioClip Click() => Effect("se_button", Synth.Mix(
        Tone(Waveform.Sine, 1500f, 0.07f, 0.8f, new Adsr(0.001f, 0.04f, 0f, 0.02f), 950f),
        Tone(Waveform.Noise, 1f, 0.012f, 0.25f, new Adsr(0.0005f, 0.006f, 0f, 0.004f))));

    /// <summary>Two falling soft notes: back, close or refused.</summary>
    static AudioClip Cancel() => Effect("se_cancel", Synth.LowPass(Synth.Concat(
        Tone(Waveform.Square, 523f, 0.07f, 0.5f, new Adsr(0.002f, 0.04f, 0.3f, 0.02f), duty: 0.3f),
        Tone(Waveform.Square, 392f, 0.13f, 0.5f, new Adsr(0.002f, 0.06f, 0.3f, 0.06f), duty: 0.3f)), 2600f, EffectRate));

    /// <summary>The two-step chime of a picked-up coin.</summary>
    static AudioClip Coin() => Effect("se_drop", Synth.Concat(
        Tone(Waveform.Square, Synth.NoteFrequency("B5"), 0.07f, 0.4f, new Adsr(0.001f, 0.02f, 0.8f, 0.01f)),
        Tone(Waveform.Square, Synth.NoteFrequency("E6"), 0.32f, 0.4f, new Adsr(0.001f, 0.05f, 0.55f, 0.26f))));

    /// <summary>A rising shimmer as coins fly to the counter.</summary>
    static AudioClip CoinFlight() => Effect("se_coin", Synth.Mix(
        Tone(Waveform.Sine, 700f, 0.26f, 0.6f, new Adsr(0.005f, 0.06f, 0.6f, 0.16f), 2100f),
        Tone(Waveform.Triangle, 1400f, 0.26f, 0.25f, new Adsr(0.02f, 0.06f, 0.5f, 0.16f), 4200f)));

    /// <summary>A quick climbing arpeggio that lands on a ringing high note.</summary>
    static AudioClip Upgrade()
    {
        const float bpm = 240;
        string score = "C5:0.25 E5:0.25 G5:0.25 C6:0.25 E6:1.5";
        var body = Synth.Melody(score, bpm, Waveform.Triangle, new Adsr(0.003f, 0.05f, 0.6f, 0.2f), 0.6f, EffectRate);
        var edge = Synth.Melody(score, bpm, Waveform.Square, new Adsr(0.003f, 0.04f, 0.3f, 0.2f), 0.15f, EffectRate);
        return Effect("se_upgrade", Synth.Mix(body, edge));
    }

    /// <summary>Brass fanfare with a held major chord: the day is done.</summary>
    static AudioClip Fanfare()
    {
        const float bpm = 150;
        var brass = Synth.LowPass(Synth.Melody("G4:0.33 C5:0.33 E5:0.34 G5:1 E5:0.5 G5:2.5", bpm, Waveform.Saw,
            new Adsr(0.015f, 0.1f, 0.75f, 0.4f), 0.5f, EffectRate), 3000f, EffectRate);
        int chordStart = (int)(EffectRate * 60f / bpm * 2.5f);
        float chordSeconds = 60f / bpm * 2.5f;
        var chord = new float[brass.Length];
        foreach (var n in new[] { "C4", "E4", "G4", "C5" })
            Synth.MixInto(chord, Tone(Waveform.Triangle, Synth.NoteFrequency(n), chordSeconds, 0.18f, new Adsr(0.03f, 0.2f, 0.7f, 0.5f)), chordStart);
        return Effect("se_complete", Synth.Mix(brass, chord));
    }

    /// <summary>A buzzing upward zap with a wobble: energy.</summary>
    static AudioClip Energy()
    {
        var zap = Tone(Waveform.Square, 220f, 0.36f, 0.4f, new Adsr(0.005f, 0.08f, 0.7f, 0.15f), 1100f, 0.35f);
        for (int i = 0; i < zap.Length; i++) zap[i] *= 0.65f + 0.35f * MathF.Sin(2f * MathF.PI * 28f * i / EffectRate);
        var glow = Tone(Waveform.Sine, 440f, 0.36f, 0.5f, new Adsr(0.01f, 0.1f, 0.6f, 0.15f), 1760f);
        return Effect("se_energy", Synth.Mix(Synth.LowPass(zap, 4000f, EffectRate), glow));
    }

    /// <summary>A soft swish of air.</summary>
    static AudioClip Swish() => Effect("se_swish",
        Synth.LowPass(Tone(Waveform.Noise, 1f, 0.3f, 0.8f, new Adsr(0.06f, 0.1f, 0.3f, 0.12f)), 1400f, EffectRate));
}

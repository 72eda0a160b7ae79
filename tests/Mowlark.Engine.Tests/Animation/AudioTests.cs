/*
 * Checks audio playback, mixing and tone synthesis against expected figures. Each test case gets
 * its own instance of the class, hence a fresh runtime that Dispose ends. Playback tests advance
 * time with rt.Step, while the mixing tests take no steps and move the play position only through
 * Mix. The Synth tests need no scene and check plain sample arrays.
 */
namespace Mowlark.Engine.Tests.Animation;

public sealed class AudioTests : IDisposable
{
    const float Dt = 1f / 60f;
    readonly GameRuntime rt = new(new RuntimeOptions { Seed = 1, RethrowComponentExceptions = true });

    public void Dispose() => rt.Dispose();

    /// <summary>
    /// The sample count is truncated from seconds * rate: 0.5 s at the default rate gives 500
    /// samples.
    /// </summary>
    static AudioClip Constant(string name, float value, float seconds, int rate = 1000) =>
        new(name, Enumerable.Repeat(value, (int)(seconds * rate)).ToArray(), rate);

    AudioSource Source(AudioClip clip, bool loop = false)
    {
        var s = new SceneObject("SE").AddComponent<AudioSource>();
        s.Clip = clip;
        s.Loop = loop;
        return s;
    }

    [Theory]
    [InlineData(false, false, 0f)]
    [InlineData(true, true, 0.25f)]
    public void Source_stops_at_the_end_unless_looping_on_unscaled_time(bool loop, bool playingAfter, float timeAfter)
    {
        var s = Source(Constant("se", 0.1f, 0.5f), loop);
        // With the time scale at 0, only unscaled time can move the play position.
        rt.Clock.TimeScale = 0f;
        s.Play();
        for (int f = 0; f < 29; f++) rt.Step(Dt);
        Assert.True(s.IsPlaying);
        Assert.Equal(29 / 60f, s.Time, 3);
        // Now 45 frames, 0.75 s, have passed: a looping source wraps to 0.75 - 0.5 = 0.25, a plain
        // one has ended and rewound to 0.
        for (int f = 0; f < 16; f++) rt.Step(Dt);
        Assert.Equal(playingAfter, s.IsPlaying);
        Assert.Equal(timeAfter, s.Time, 2);
    }

    [Fact]
    public void Pause_holds_the_time_and_stop_rewinds()
    {
        var s = Source(Constant("bgm", 0.1f, 2f), loop: true);
        s.Play();
        for (int f = 0; f < 30; f++) rt.Step(Dt);
        s.Pause();
        for (int f = 0; f < 30; f++) rt.Step(Dt);
        Assert.False(s.IsPlaying);
        Assert.Equal(0.5f, s.Time, 3);
        s.UnPause();
        rt.Step(Dt);
        Assert.True(s.IsPlaying);
        s.Stop();
        Assert.Equal(0f, s.Time);
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void Mix_sums_playing_sources_with_volume_mute_resampling_and_clamping()
    {
        var sys = AudioSystem.Of(rt);
        var a = Source(Constant("a", 0.4f, 1f));
        var b = Source(Constant("b", 0.5f, 1f));
        b.Volume = 0.5f;
        var buf = new float[8];

        sys.Mix(buf, 1000);
        Assert.All(buf, v => Assert.Equal(0f, v));

        a.Play();
        b.Play();
        // 0.4 + 0.5 * 0.5 = 0.65.
        sys.Mix(buf, 1000);
        Assert.All(buf, v => Assert.Equal(0.65f, v, 5));

        b.Volume = 1f;
        a.Volume = 1.5f;
        // A volume of 1.5 counts as 1, giving 0.4 + 0.5 = 0.9; without that limit the sum would be
        // 1.1, capped at 1.
        sys.Mix(buf, 1000);
        Assert.All(buf, v => Assert.Equal(0.9f, v, 5));
        var loud = Source(Constant("loud", 0.9f, 1f));
        loud.Play();
        sys.Mix(buf, 1000);
        Assert.All(buf, v => Assert.Equal(1f, v));

        loud.Stop();
        b.Mute = true;
        sys.Mix(buf, 1000);
        Assert.All(buf, v => Assert.Equal(0.4f, v, 5));

        a.Stop();
        var ramp = new SceneObject("ramp").AddComponent<AudioSource>();
        ramp.Clip = new AudioClip("ramp", new[] { 0f, 0.2f, 0.4f, 0.6f }, 500);
        ramp.Play();
        Array.Resize(ref buf, 10);
        // At half the output rate each clip sample covers two output samples: values between are
        // interpolated, the last 0.6 is held once and silence follows.
        sys.Mix(buf, 1000);
        Assert.Equal(new[] { 0f, 0.1f, 0.2f, 0.3f, 0.4f, 0.5f, 0.6f, 0.6f, 0f, 0f }, buf.Select(v => MathF.Round(v, 4)));
    }

    [Fact]
    public void Mix_stops_a_source_that_is_played_again_and_starts_from_the_new_start()
    {
        var sys = AudioSystem.Of(rt);
        var data = Enumerable.Range(0, 100).Select(i => i / 100f).ToArray();
        var s = Source(new AudioClip("ramp", data, 1000));
        s.Play();
        var buf = new float[10];
        sys.Mix(buf, 1000);
        // The second mix carries on at sample 10, hence 0.1; Play then puts the position back to
        // sample 0.
        sys.Mix(buf, 1000);
        Assert.Equal(0.1f, buf[0], 5);
        s.Play();
        sys.Mix(buf, 1000);
        Assert.Equal(0f, buf[0], 5);
        Assert.Equal(0.09f, buf[9], 5);
    }

    [Theory]
    [InlineData("A4", 440f)]
    [InlineData("C4", 261.6256f)]
    [InlineData("C#5", 554.3653f)]
    [InlineData("Eb3", 155.5635f)]
    public void Note_names_give_equal_tempered_frequencies(string note, float hz)
    {
        Assert.Equal(hz, Synth.NoteFrequency(note), 2);
    }

    [Fact]
    public void Synth_tone_has_its_frequency_and_envelope_ends_silent()
    {
        var tone = Synth.Sine(440f, 1f);
        Assert.Equal(44100, tone.Length);
        int crossings = 0;
        // An upward zero crossing comes once a cycle, so 1 s at 440 Hz gives about 440, give or
        // take one at the ends.
        for (int i = 1; i < tone.Length; i++) if (tone[i - 1] < 0f && tone[i] >= 0f) crossings++;
        Assert.InRange(crossings, 439, 441);

        var shaped = Synth.Envelope(Synth.Square(220f, 0.5f), new Adsr(0.01f, 0.1f, 0.5f, 0.1f));
        Assert.Equal(0f, shaped[0]);
        Assert.True(MathF.Abs(shaped[^1]) < 0.01f);
        // 0.3 s lies after attack and decay (0.11 s) and before the release (0.4 s), so the unit
        // square shows the sustain level.
        Assert.Equal(0.5f, MathF.Abs(shaped[(int)(0.3f * 44100)]), 3);

        var sweep = Synth.Tone(Waveform.Saw, 100f, 1f, endFrequency: 400f);
        var low = Synth.LowPass((float[])sweep.Clone(), 50f);
        Assert.True(low.Select(MathF.Abs).Max() < sweep.Select(MathF.Abs).Max() * 0.8f);
        Assert.Equal(Synth.Noise(0.1f, seed: 7), Synth.Noise(0.1f, seed: 7));
    }
}

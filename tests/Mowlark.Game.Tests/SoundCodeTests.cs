/*
 * Drives SoundCode through the game's main scene and reads the state of its audio sources: one for
 * music and four for effects. Tests call StartMain first, because Sound looks the component up
 * among the live scene objects. From there they play, stop or mute, and step the runtime where
 * playback time has to pass. The last test needs no scene and inspects the samples of a new
 * SoundBank directly.
 */
using Mowlark.Engine;

namespace Mowlark.Game.Tests;

public sealed class SoundCodeTests : IDisposable
{
    readonly Shell shell = new();

    public void Dispose() => shell.Dispose();

    SoundCode Sound => shell.Runtime.Scenes.FindObject("SoundCode")!.GetComponent<SoundCode>()!;

    /// <summary>
    /// Playback time moves on with these steps, so 30 frames are half a second of music.
    /// </summary>
    void Frames(int n) { for (int i = 0; i < n; i++) shell.Runtime.Step(1 / 60f); }

    [Fact]
    public void Main_carries_the_sound_with_its_sources_clips_and_the_saved_volume()
    {
        shell.StartMain();
        var s = Sound;
        Assert.Equal(-1, s.bgm_index);
        Assert.Equal(0, s.se_count);
        Assert.Equal(4, s.audioSourceSe.Length);
        Assert.All(s.audioSourceSe, Assert.NotNull);
        Assert.All(s.audioClipBgm.Concat(s.audioClipSe), c => Assert.True(c!.Length > 0.05f));
        // Eight music and eight effect clips, no two sharing a name.
        Assert.Equal(16, s.audioClipBgm.Concat(s.audioClipSe).Select(c => c!.Name).Distinct().Count());
        // A first start saves the sound switched on.
        Assert.Equal(1f, shell.Main.data_volume);
        // At a saved volume of 1 the music source sits at half level while the effect sources get
        // the full 1.
        Assert.Equal(0.5f, s.audioSourceBgm!.Volume);
        Assert.All(s.audioSourceSe, a => Assert.Equal(1f, a!.Volume));
    }

    [Fact]
    public void Sound_switched_off_silences_music_and_effects()
    {
        shell.StartMain();
        var s = Sound;
        s.SetBGMVolume(0f);
        s.SetSEVolume(0f);
        Assert.Equal(0f, s.audioSourceBgm!.Volume);
        Assert.All(s.audioSourceSe, a => Assert.Equal(0f, a!.Volume));
    }

    [Fact]
    public void Four_effects_in_one_frame_turn_through_three_sources_and_the_fourth_replaces_the_first()
    {
        shell.StartMain();
        var s = Sound;
        var se = s.audioSourceSe.Select(a => a!).ToArray();
        s.PlaySE(SoundCode.SE_BUTTON, true);
        s.PlaySE(SoundCode.SE_DROP, true);
        s.PlaySE(SoundCode.SE_COIN, true);
        s.PlaySE(SoundCode.SE_ENERGY, true);

        // With true as second argument the calls use sources 0, 1, 2 and then 0 again, so the
        // button sound on source 0 has given way to clip 6. se_count holds the next turn and goes
        // 0, 1, 2, 0, 1.
        Assert.Equal(new[] { s.audioClipSe[6], s.audioClipSe[2], s.audioClipSe[3] }, se.Take(3).Select(a => a.Clip));
        Assert.All(se.Take(3), a => Assert.True(a.IsPlaying && !a.Loop));
        Assert.False(se[3].IsPlaying);
        Assert.Equal(1, s.se_count);

        // With false the effect goes to the fourth source, outside the rotation, and se_count
        // keeps its value.
        s.PlaySE(SoundCode.SE_CANCEL, false);
        Assert.Same(s.audioClipSe[1], se[3].Clip);
        Assert.True(se[3].IsPlaying);
        Assert.Equal(1, s.se_count);

        s.StopSE();
        Assert.All(se, a => Assert.False(a.IsPlaying));
    }

    [Fact]
    public void Music_of_the_track_already_playing_is_not_restarted_and_bgm_index_follows_the_track()
    {
        shell.StartMain();
        var s = Sound;
        var music = s.audioSourceBgm!;
        s.PlayBGM(SoundCode.BGM_FIELD, true);
        Frames(30);
        float heard = music.Time;
        // 30 frames come to 0.5 s, so 0.4 leaves room for rounding.
        Assert.True(heard > 0.4f);

        s.PlayBGM(SoundCode.BGM_FIELD, true);
        // No frame runs between the two calls, so a restart would show as 0 here.
        Assert.Equal(heard, music.Time);
        Assert.Equal(0, s.CheckBGM());

        s.PlayBGM(SoundCode.BGM_CLEAR, true);
        Assert.Equal(0f, music.Time);
        Assert.Same(s.audioClipBgm[1], music.Clip);
        Assert.True(music.IsPlaying && music.Loop);
        Assert.Equal(1, s.bgm_index);

        s.StopBGM();
        Assert.False(music.IsPlaying);
        Assert.Equal(-1, s.bgm_index);

        // A stopped track starts again from the top when asked for.
        s.PlayBGM(SoundCode.BGM_MOVE, false);
        // Moves the position away from 0; without these frames the check for a start from the top
        // would prove nothing.
        Frames(10);
        s.StopBGM();
        s.PlayBGM(SoundCode.BGM_MOVE, false);
        Assert.Equal(0f, music.Time);
        Assert.Equal(2, s.bgm_index);
    }

    [Fact]
    public void Unknown_clip_numbers_are_logged_and_change_nothing()
    {
        shell.StartMain();
        var s = Sound;
        // Tracks are numbered 0 to 7, so 8 is the first number past the end, and -1 is the last
        // one before the start.
        s.PlayBGM(8, true);
        s.PlaySE(-1, true);
        Assert.Equal(-1, s.bgm_index);
        Assert.Equal(0, s.se_count);
        Assert.True(shell.LogSink.Contains("no music clip 8"));
        Assert.True(shell.LogSink.Contains("no effect clip -1"));
    }

    [Fact]
    public void Every_clip_is_audible_and_within_range_and_the_music_loops_on_whole_beats()
    {
        var bank = new SoundBank();
        Assert.Equal(8, bank.Music.Count);
        Assert.Equal(8, bank.Effects.Count);
        foreach (var clip in bank.Music.Concat(bank.Effects))
        {
            float peak = clip.Samples.Max(MathF.Abs);
            // The lower bound catches silent or faint clips, the upper one clipping.
            Assert.True(peak is > 0.5f and <= 1f, $"{clip.Name} peaks at {peak}");
            // Max passes over NaN when other values are present, so a NaN sample could slip
            // through the peak check.
            Assert.All(clip.Samples, v => Assert.True(float.IsFinite(v)));
        }
        // The first track's 32 beats last about 15.24 s, well inside this range.
        Assert.All(bank.Music, c => Assert.InRange(c.Length, 4f, 20f));
        Assert.All(bank.Effects, c => Assert.InRange(c.Length, 0.05f, 2.5f));
        // 32 beats at 126 per minute.
        Assert.Equal(32 * 60f / 126f, bank.Music[0].Length, 0.02f);
    }
}

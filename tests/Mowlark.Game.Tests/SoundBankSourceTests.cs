/*
 * Tests how the bank of sound clips is made, cached on disk and handed to the running game. The
 * cache tests give SoundBankSource a temporary folder, await its Bank and use FromCache to tell a
 * read from a fresh make. The last test bypasses the disk with a task it completes by hand, so it
 * controls the frame in which the clips arrive.
 */
using Mowlark.Engine;

namespace Mowlark.Game.Tests;

public sealed class SoundBankSourceTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("mowlark-sounds-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    string CachePath => Path.Combine(folder, SoundBankSource.CacheFileName);

    static void AssertSameClips(SoundBank expected, SoundBank actual)
    {
        var a = expected.Music.Concat(expected.Effects).ToList();
        var b = actual.Music.Concat(actual.Effects).ToList();
        // The lists below join music and effects, so a clip that moved from one group to the other
        // could go unnoticed without this count.
        Assert.Equal(expected.Music.Count, actual.Music.Count);
        Assert.Equal(a.Select(c => (c.Name, c.SampleRate)), b.Select(c => (c.Name, c.SampleRate)));
        // The sequence check above has already proved equal lengths, so b[i] exists; samples must
        // match exactly, with no tolerance.
        for (int i = 0; i < a.Count; i++) Assert.True(a[i].Samples.AsSpan().SequenceEqual(b[i].Samples), a[i].Name);
    }

    [Fact]
    public async Task A_made_bank_is_cached_and_the_next_start_reads_the_same_clips_back()
    {
        // A leftover under another cache name, which must be gone once the new bank has been
        // stored.
        var stale = Path.Combine(folder, "sounds-0000000000000000.cache");
        File.WriteAllBytes(stale, [1, 2, 3]);

        var first = new SoundBankSource(folder);
        var made = await first.Bank;
        Assert.False(first.FromCache);
        Assert.True(File.Exists(CachePath));
        Assert.False(File.Exists(stale));
        var written = File.GetLastWriteTimeUtc(CachePath);

        var second = new SoundBankSource(folder);
        AssertSameClips(made, await second.Bank);
        Assert.True(second.FromCache);
        // Read, not rewritten.
        Assert.Equal(written, File.GetLastWriteTimeUtc(CachePath));
    }

    [Fact]
    public async Task A_cache_cut_short_padded_or_of_another_recipe_is_refused_and_made_again()
    {
        var bank = new SoundBank();
        var good = SoundBankSource.Write(bank.Music, bank.Effects);
        Assert.NotNull(SoundBankSource.Read(good));

        // Cloned so that the good bytes stay intact for the cases below. Offset 4 + 4 + 1 = 9 is
        // the first character of the hash, and flipping one bit there leaves the length and layout
        // as they were.
        var otherRecipe = (byte[])good.Clone();
        // The recipe hash follows the magic, the format number and the string's length byte.
        otherRecipe[4 + 4 + 1] ^= 0x01;
        var damaged = new Dictionary<string, byte[]>
        {
            ["cut short"] = good[..(good.Length - 7)],
            ["padded"] = [.. good, 0],
            ["other recipe"] = otherRecipe,
            ["not a cache"] = "MWSB"u8.ToArray(),
            ["empty"] = [],
        };
        // Read answers null for bad bytes instead of throwing, even for an empty array.
        foreach (var (why, bytes) in damaged) Assert.True(SoundBankSource.Read(bytes) == null, why);

        File.WriteAllBytes(CachePath, damaged["cut short"]);
        var source = new SoundBankSource(folder);
        AssertSameClips(bank, await source.Bank);
        Assert.False(source.FromCache);
        // The refused file has been replaced by a readable one, so the next start need not make
        // the bank again.
        Assert.NotNull(SoundBankSource.Read(File.ReadAllBytes(CachePath)));
    }

    [Fact]
    public void With_a_window_main_starts_before_the_sounds_and_the_music_asked_for_plays_once_they_arrive()
    {
        using var shell = new Shell();
        // Stays unfinished until SetResult, so the requests below are made while there are no
        // clips.
        var bank = new TaskCompletionSource<SoundBank>();
        shell.Runtime.Services.Register(new GameAppOptions { Headless = false });
        shell.Runtime.Services.Register(new SoundBankSource(bank.Task));
        shell.StartMain();
        var sound = shell.Runtime.Scenes.FindObject("SoundCode")!.GetComponent<SoundCode>()!;

        Assert.False(sound.ClipsReady);
        sound.PlayBGM(SoundCode.BGM_MOVE, true);
        sound.PlaySE(SoundCode.SE_COIN, true);
        Assert.False(sound.audioSourceBgm!.IsPlaying);
        // The music request is remembered, but bgm_index stays at -1 until the track really plays;
        // the effect has not used up a source's turn either.
        Assert.Equal(-1, sound.bgm_index);
        Assert.Equal(0, sound.se_count);
        Assert.False(shell.LogSink.Contains("no music clip"));

        bank.SetResult(new SoundBank());
        // The waiting track starts within this one frame after the bank arrives.
        shell.Runtime.Step(1 / 60f);
        Assert.True(sound.ClipsReady);
        Assert.Equal(SoundCode.BGM_MOVE, sound.bgm_index);
        Assert.True(sound.audioSourceBgm.IsPlaying && sound.audioSourceBgm.Loop);
        Assert.Same(sound.audioClipBgm[SoundCode.BGM_MOVE], sound.audioSourceBgm.Clip);
        // The late effect was dropped, not played now.
        Assert.All(sound.audioSourceSe, s => Assert.False(s!.IsPlaying));
    }
}

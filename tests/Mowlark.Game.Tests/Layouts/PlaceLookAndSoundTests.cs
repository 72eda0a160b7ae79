/*
 * Checks the shipped layouts and their audio against a table of places, then follows one journey
 * through the running game. The table feeds a theory that loads a day's layout document, compares
 * its theme and props, resolves the theme to clip names and builds the field to see that the props
 * draw. The clips are measured through one shared PlaceSounds, and the last test travels from the
 * opening field to day 10 to watch the audio sources change.
 */
using Mowlark.Engine;
using Mowlark.Game.Testing;

namespace Mowlark.Game.Tests.Layouts;

/// <summary>Each place dresses its days with its own props and plays its own music and ambience.</summary>
public class PlaceLookAndSoundTests
{
    static readonly PlaceSounds Sounds = new();

    /// <summary>
    /// A row holds the day counted from 1, its theme, props that must be present, the music and the
    /// ambience. The props are a required subset, so a layout may carry more than are listed.
    /// </summary>
    public static TheoryData<int, string, string[], string, string> Places() => new()
    {
        { 1, "lawn", ["stones", "flowerbed"], "bgm_field", "amb_birds" },
        { 2, "garden", ["edged_path", "greenhouse", "arch"], "bgm_field", "amb_birds" },
        { 3, "market", ["plaza", "stall", "bunting", "clocktower"], "bgm_field_town", "amb_bustle" },
        { 4, "farmyard", ["track", "cow", "hen", "trough"], "bgm_field_country", "amb_birds" },
        { 6, "orchard", ["fruit_tree", "crates"], "bgm_field_park", "amb_birds" },
        { 7, "park", ["pond", "bandstand", "lamp", "bench"], "bgm_field_park", "amb_birds" },
        { 10, "riverside", ["boardwalk", "reeds", "boat", "water"], "bgm_field_river", "amb_water" },
        { 14, "towns", ["plaza", "townhouse", "crossing", "bollards"], "bgm_field_town", "amb_bustle" },
        { 22, "countryside", ["field_patch", "sheep", "pumpkins", "scarecrow"], "bgm_field_country", "amb_wind" },
        { 29, "great_fields", ["field_patch", "silo", "beehives", "tractor"], "bgm_field_plains", "amb_wind" },
    };

    [Theory]
    [MemberData(nameof(Places))]
    public void A_day_carries_its_place_props_and_sounds(int day, string theme, string[] props, string music, string ambience)
    {
        // Rows count days from 1 and Load counts from 0, so the riverside row, day 10, loads index
        // 9.
        var doc = ShippedLayouts.Load(day - 1, 0);
        Assert.Equal(theme, doc.Theme);
        var models = doc.Environment.Select(o => o.Prop("model")).ToHashSet();
        Assert.All(props, m => Assert.Contains(m, models));

        Assert.Equal((music, ambience), SoundBank.ForTheme(theme));
        // The default field music is exempt from the clip lookup, so for it only the name given by
        // ForTheme is checked.
        if (music != SoundBank.DEFAULT_FIELD_MUSIC) Assert.Equal(music, Sounds.Clip(music)?.Name);
        Assert.Equal(ambience, Sounds.Clip(ambience)?.Name);
        // Every prop the layout names is one the field knows how to build.
        using var rt = new FieldRuntime();
        // With merging off, the environment root must hold one child per layout entry, which the
        // count and the mesh check below rely on.
        var field = FieldLoader.Build(doc, rt.Parent, mergeScenery: false);
        var env = field.Find(FieldLoader.ENVIRONMENT_ROOT)!;
        Assert.Equal(doc.Environment.Count, env.Children.Count);
        Assert.False(rt.Log.Contains("unknown prop model"));
        // A missing renderer or mesh makes the comparison null > 0, which is false, so it fails
        // just as an empty mesh does.
        Assert.All(env.Children, o => Assert.True(o.GetComponent<MeshRenderer>()?.Mesh?.TriangleCount > 0, o.Name + " draws nothing"));
    }

    [Fact]
    public void Every_place_clip_is_audible_within_range_and_loops_in_a_few_seconds()
    {
        // Nine is the table's five music names besides bgm_field plus its four ambiences.
        Assert.Equal(9, Sounds.Names.Count);
        foreach (var name in Sounds.Names)
        {
            var clip = Sounds.Clip(name)!;
            Assert.Equal(name, clip.Name);
            float peak = clip.Samples.Max(MathF.Abs);
            Assert.True(peak is > 0.5f and <= 1f, $"{name} peaks at {peak}");
            // Max passes over NaN when other samples are numbers, so the peak test alone would let
            // one through.
            Assert.All(clip.Samples, v => Assert.True(float.IsFinite(v)));
            Assert.InRange(clip.Length, 4f, 20f);
        }
    }

    [Fact]
    public void The_field_plays_the_music_and_ambience_of_its_place_and_travel_silences_the_ambience()
    {
        using var h = GameHarness.StartGame();
        var sound = h.Get<SoundCode>("SoundCode");
        Assert.Equal("bgm_field", sound.audioSourceBgm!.Clip!.Name);
        Assert.Equal("amb_birds", sound.audioSourceAmbience!.Clip!.Name);
        Assert.True(sound.audioSourceAmbience.IsPlaying);

        h.RunUntilPlaying();
        var main = h.MainCode;
        // Index 9 is day 10, whose riverside sounds are expected after the journey.
        main.data_unlock[9] = 1;
        main.data_day_index = 9;
        main.SaveData(9);
        h.GameCode.StartLeave(afterBonus: false);
        Assert.True(h.RunUntil(() => h.Runtime.Scenes.ActiveScene.Name == SceneNames.MOVE));
        h.Step(2);
        Assert.Equal(SoundCode.BGM_MOVE, sound.bgm_index);
        Assert.False(sound.audioSourceAmbience.IsPlaying);

        h.Tap(new System.Numerics.Vector2(h.Runtime.Input.ScreenWidth / 2f, h.Runtime.Input.ScreenHeight / 2f));
        h.RunUntilPlaying();
        // The index only tells that field music is on; the clip name shows which place it belongs
        // to.
        Assert.Equal(SoundCode.BGM_FIELD, sound.bgm_index);
        Assert.Equal("bgm_field_river", sound.audioSourceBgm.Clip!.Name);
        Assert.Equal("amb_water", sound.audioSourceAmbience.Clip!.Name);
        Assert.True(sound.audioSourceAmbience.IsPlaying);
    }
}

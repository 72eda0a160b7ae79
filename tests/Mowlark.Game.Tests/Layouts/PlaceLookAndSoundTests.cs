using Mowlark.Engine;
using Mowlark.Game.Testing;

namespace Mowlark.Game.Tests.Layouts;

/// <summary>Each place dresses its days with its own props and plays its own music and ambience.</summary>
public class PlaceLookAndSoundTests
{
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
        var doc = ShippedLayouts.Load(day - 1, 0);
        Assert.Equal(theme, doc.Theme);
        var models = doc.Environment.Select(o => o.Prop("model")).ToHashSet();
        Assert.All(props, m => Assert.Contains(m, models));

        var bank = SoundBank.Shared;
        Assert.Equal(music, bank.FieldMusicFor(theme).Name);
        Assert.Equal(ambience, bank.AmbienceFor(theme)?.Name);
        // Every prop the layout names is one the field knows how to build.
        using var rt = new FieldRuntime();
        var field = FieldLoader.Build(doc, rt.Parent, mergeScenery: false);
        var env = field.Find(FieldLoader.ENVIRONMENT_ROOT)!;
        Assert.Equal(doc.Environment.Count, env.Children.Count);
        Assert.False(rt.Log.Contains("unknown prop model"));
        Assert.All(env.Children, o => Assert.True(o.GetComponent<MeshRenderer>()?.Mesh?.TriangleCount > 0, o.Name + " draws nothing"));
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
        Assert.Equal(SoundCode.BGM_FIELD, sound.bgm_index);
        Assert.Equal("bgm_field_river", sound.audioSourceBgm.Clip!.Name);
        Assert.Equal("amb_water", sound.audioSourceAmbience.Clip!.Name);
        Assert.True(sound.audioSourceAmbience.IsPlaying);
    }
}

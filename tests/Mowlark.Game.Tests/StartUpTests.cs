/*
 * Checks what the main scene does with stored data when the game starts, and which scene follows.
 * A Shell supplies the runtime, a preference store and in-memory files; tests that need an earlier
 * save fill these before StartMain, which reads, resets and saves within the call. The results are
 * then read from the store and files as well as from the arrays in MainCode. Further tests cover
 * the version comparison behind the reset and the scene changes, where a queued load takes effect
 * on a runtime step.
 */
using Mowlark.Engine;
using Mowlark.Engine.Persistence;

namespace Mowlark.Game.Tests;

public class StartUpTests
{
    [Fact]
    public void Fresh_install_writes_first_run_state_for_every_day_and_moves_on_to_resource()
    {
        using var shell = new Shell();
        var main = shell.StartMain();
        var store = (MemoryPreferenceStore)shell.Store;

        Assert.Equal(SceneNames.RESOURCE, shell.Runtime.Scenes.ActiveScene.Name);
        Assert.Equal(60, shell.Runtime.Clock.TargetFrameRate);
        Assert.Equal(0, shell.Runtime.Clock.VSyncCount);
        Assert.False(shell.Runtime.Input.MultiTouchEnabled);
        // The whole first-run state goes out in a single save, not one per day.
        Assert.Equal(1, store.SaveCount);

        // The complete list of values that are not zero after a fresh install; a key missing here
        // must hold 0.
        var expectedNonZero = new Dictionary<string, object>
        {
            ["check"] = 1, ["data_version"] = "1.0.12", ["data_unlock[0]"] = 1, ["data_bonus[0]"] = 1,
            ["data_volume"] = 1f, ["data_vib"] = 1, ["data_skin_status[0]"] = 2, [MainCode.SAVE_GENERATION_KEY] = 1,
        };
        // Comes to 40089. An exact count catches stray keys, while the loop below names a key that
        // is missing.
        Assert.Equal(2 + 183 + 32 * 1247, store.Values.Count);
        for (int day = 0; day < 32; day++)
        {
            foreach (var key in main.SaveKeys(day)) Assert.True(store.HasKey(key), key);
        }
        foreach (var (key, value) in store.Values)
        {
            // The pattern accepts an int 0 or a float 0, so a string under an unlisted key fails
            // as well.
            if (expectedNonZero.TryGetValue(key, out var want)) Assert.Equal(want, value);
            else Assert.True(value is 0 or 0f, $"{key} = {value}");
        }

        // 32 days times three areas, each file holding 30000 zero bytes.
        Assert.Equal(96, shell.Files.Files.Count);
        for (int day = 0; day < 32; day++)
        {
            for (int area = 0; area < 3; area++)
            {
                var bytes = shell.Files.Files[$"grass_data_{day}_{area}.bytes"];
                Assert.Equal(30000, bytes.Length);
                Assert.All(bytes, b => Assert.Equal(0, b));
            }
        }
        Assert.Equal(1f, main.data_volume);
    }

    /// <summary>
    /// Each stored version is compared with 1.0.12. Parts count as numbers: 1.0.9 is older although
    /// it sorts later as text, and 1.0.100 is newer although it sorts earlier. Empty text, letters
    /// or an empty part, as in 1..12, count as older and cause the reset.
    /// </summary>
    [Theory]
    [InlineData("1.0.9", true)]
    [InlineData("1.0.11", true)]
    [InlineData("0.99.99", true)]
    [InlineData("", true)]
    [InlineData("garbage", true)]
    [InlineData("1.0.x", true)]
    [InlineData("1..12", true)]
    [InlineData("1.0.12", false)]
    [InlineData("1.0.13", false)]
    [InlineData("1.0.100", false)]
    [InlineData("1.1", false)]
    [InlineData("2.0.0", false)]
    public void Older_or_unreadable_saves_lose_global_data_and_day_zero_only(string stored, bool reset)
    {
        var store = new MemoryPreferenceStore();
        // A first run leaves this value behind, so the store passes for one that has been started
        // before.
        store.SetInt("check", 1);
        store.SetString("data_version", stored);
        store.SetInt("data_money", 500);
        // Entry 3 and not 0, because a reset sets entry 0 to 1 and would hide the loss.
        store.SetInt("data_unlock[3]", 1);
        // The first index is the day: day 0 is expected to lose its record, days 1 and 31 to keep
        // theirs.
        store.SetInt("data_stock_type[0][3]", 7);
        store.SetInt("data_stock_type[1][3]", 8);
        store.SetFloat("data_status_lot_x[31][127]", 2.5f);
        using var shell = new Shell(store);
        // A single cut blade at index 42 marks the file, so a reset shows as a 0 there.
        var cut = new byte[30000];
        cut[42] = 1;
        shell.Files.WriteAllBytes("grass_data_0_0.bytes", cut);
        shell.Files.WriteAllBytes("grass_data_0_1.bytes", new byte[30000]);
        shell.Files.WriteAllBytes("grass_data_0_2.bytes", new byte[30000]);
        shell.Files.WriteAllBytes("grass_data_1_0.bytes", cut);
        shell.Files.WriteAllBytes("grass_data_1_1.bytes", new byte[30000]);
        shell.Files.WriteAllBytes("grass_data_1_2.bytes", new byte[30000]);

        var main = shell.StartMain();

        Assert.Equal(reset ? "1.0.12" : stored, store.GetString("data_version"));
        Assert.Equal(reset ? 0 : 500, store.GetInt("data_money"));
        Assert.Equal(reset ? 0 : 1, store.GetInt("data_unlock[3]"));
        // Checked for a reset alone, since the seeded store has no data_unlock[0].
        if (reset) Assert.Equal(1, store.GetInt("data_unlock[0]"));
        Assert.Equal(reset ? 0 : 7, store.GetInt("data_stock_type[0][3]"));
        Assert.Equal(reset ? 0 : 1, shell.Files.Files["grass_data_0_0.bytes"][42]);
        // The loaded array must agree with the file, so a reset has to clear both.
        Assert.Equal(reset ? 0 : 1, main.data_grass0[0, 42]);
        // Later days are compared against the version day 0 just stored, so they keep their records.
        Assert.Equal(8, store.GetInt("data_stock_type[1][3]"));
        Assert.Equal(2.5f, store.GetFloat("data_status_lot_x[31][127]"));
        Assert.Equal(1, shell.Files.Files["grass_data_1_0.bytes"][42]);
        Assert.Equal(8, main.data_stock_type[1, 3]);
    }

    [Theory]
    [InlineData("1.0.9", "1.0.12", true)]
    [InlineData("1.0.12", "1.0.12", false)]
    [InlineData("1.0.12.1", "1.0.12", false)]
    [InlineData("1.0", "1.0.12", true)]
    [InlineData(" 1.0.12", "1.0.12", true)]
    [InlineData("-1.0.12", "1.0.12", true)]
    [InlineData(null, "1.0.12", true)]
    public void Dotted_versions_compare_part_by_part_as_numbers(string? stored, string reference, bool lower) =>
        Assert.Equal(lower, MainCode.IsVersionLower(stored, reference));

    [Fact]
    public void Persistent_controllers_survive_a_scene_load_under_their_names()
    {
        using var shell = new Shell();
        var main = shell.StartMain();
        shell.Runtime.Step(1 / 60f);
        Assert.Equal(SceneNames.RESOURCE, shell.Runtime.Scenes.ActiveScene.Name);
        // The same instance, not a new one built under the same name.
        Assert.Same(main, shell.Main);
        foreach (var name in new[] { "MainCode", "DataCode", "UtilityCode", "MobileNotificationsCode" })
            Assert.Equal(shell.Runtime.Scenes.PersistentScene, shell.Runtime.Scenes.FindObject(name)!.Scene);
        Assert.Same(shell.Data, main.dataCode);
    }

    [Fact]
    public void Launcher_and_redirect_scenes_go_to_main()
    {
        using var shell = new Shell();
        shell.Runtime.Scenes.Register(SceneNames.LAUNCHER, LauncherScene.Build);
        shell.Runtime.Scenes.LoadSceneNow(SceneNames.LAUNCHER);
        // LoadSceneNow switches at once, but the launcher's own request for main is queued until
        // the next step.
        Assert.Equal(SceneNames.MAIN, shell.Runtime.Scenes.PendingLoad);
        shell.Runtime.Step(1 / 60f);
        Assert.Equal(SceneNames.MAIN, shell.Runtime.Scenes.ActiveScene.Name);
        // Main queued the resource scene while it started, so a second step is needed to reach it.
        shell.Runtime.Step(1 / 60f);
        Assert.Equal(SceneNames.RESOURCE, shell.Runtime.Scenes.ActiveScene.Name);
    }
}

/*
 * Plays the first day from start-up to clear with a bot at the controls, then checks the banner,
 * the saved progress and the locked steering; a second test feeds the dust box by hand. Both begin
 * in StartPlaying, which applies the shipped parameter document before loading the game scene and
 * returns only once the game is in its play state. Time moves only when a test steps the harness,
 * so limits are given in frames.
 */
using Mowlark.Engine;
using Mowlark.Engine.Persistence;
using Mowlark.Engine.UI;
using Mowlark.Game.Testing;
using Xunit.Abstractions;

namespace Mowlark.Game.Tests.Integration.Dustbox;

[Trait("Category", "Integration")]
public class DustBoxFlowTests(ITestOutputHelper output)
{
    const int Fps = 60;

    /// <summary>A fresh install: "main" start-up, the shipped "def" document (no download), then day 1.</summary>
    static GameHarness StartPlaying()
    {
        var h = GameHarness.Start(SceneNames.MAIN, seed: 1);
        h.SetScreenSize(540, 960);
        h.Step(2);
        // The document has to be in place before the game scene loads below, since the day is set
        // up from it.
        Assert.True(GameHarness.ApplyParameterDocument(h.Get<DataCode>("DataCode"), File.ReadAllText(DocumentPath())));
        h.Runtime.Scenes.LoadScene(SceneNames.GAME);
        Assert.True(h.RunUntil(() => h.Find("GameCode")?.GetComponent<GameCode>() is { state: GameCode.STATE_PLAY }, 120 * Fps),
            "the game never reached play");
        return h;
    }

    /// <summary>
    /// Climbs from the test binaries' folder to the first parent holding the solution file, so the
    /// path doesn't depend on build configuration. With no such parent, dir ends as null and the
    /// next use throws.
    /// </summary>
    static string DocumentPath()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Mowlark.sln"))) dir = dir.Parent;
        return Path.Combine(dir!.FullName, "src", "Mowlark.Server", "content", "data_v10_mowlark_def.json");
    }

    [Fact]
    public void The_bot_clears_day_one_from_a_fresh_install()
    {
        using var h = StartPlaying();
        var bot = PlaytestBot.Install(h.Runtime);
        bool cleared = h.RunUntil(() => bot.Report.Cleared, 6 * 60 * Fps);
        h.StepSeconds(1f);
        // Written before the assertion, so a run that never clears still leaves the bot's actions
        // in the log.
        output.WriteLine(bot.Report.ToString());
        foreach (var a in bot.Report.Actions) output.WriteLine(a);
        Assert.True(cleared, bot.Report.ToString());

        var game = h.Get<GameCode>("GameCode");
        var banner = game.objectUIComplete!.Find("Logo")!;
        Assert.True(banner.ActiveInHierarchy);
        Assert.Equal("DAY 1\nCOMPLETE!", banner.Find("text")!.GetComponent<Text>()!.Content);
        // The dimmed blocker that leaves only the map button free must not draw over the banner.
        var blocker = game.objectUINonTouchForButtonMap!;
        Assert.True(blocker.ActiveInHierarchy);
        Assert.True(banner.GetComponentInParent<Canvas>()!.SortOrder > blocker.GetComponentInParent<Canvas>()!.SortOrder);
        Assert.Equal(1, h.Runtime.Services.Get<IPreferenceStore>().GetInt("data_unlock[1]"));
        Assert.Equal(2, h.Runtime.Services.Get<IPreferenceStore>().GetInt("data_continue[0]"));

        var files = h.Runtime.Services.Get<IPersistentFiles>();
        int cutInFiles = 0;
        for (int area = 0; area < 3; area++)
        {
            var name = MainCode.GrassFileName(0, area);
            // A byte of 1 stands for a cut blade. An area without a file adds nothing.
            if (files.Exists(name)) cutInFiles += files.ReadAllBytes(name).Count(b => b == 1);
        }
        // Multiplying before dividing keeps the integer maths close: 1005 blades give 9045 / 10 =
        // 904 as the least accepted.
        Assert.True(cutInFiles >= game.GetGrassCuttedTotalCount(0) * 9 / 10, $"{cutInFiles} cut blades in the files");
        Assert.True(game.IsProgressCleared(0));

        // Day number 1: steering waits behind the map button.
        Assert.False(game.swipeAngleCode.super_active);
        Assert.Equal(SwipeAngleCode.SUPER_ACTIVE_TYPE_DAY_ONE_COMPLETE, game.swipeAngleCode.CheckSuperActiveType());
        h.StepSeconds(0.3f);
        Assert.True(game.objectUIButtonMap!.ActiveInHierarchy);
        // Tighter than the 360 seconds of frames allowed above: a clear at 330 seconds passes the
        // first check and fails here.
        Assert.True(bot.Report.ClearedAtSeconds <= 300f, bot.Report.ToString());
    }

    [Fact]
    public void The_character_hands_three_bundles_of_ten_as_three_three_and_four()
    {
        using var h = StartPlaying();
        var game = h.Get<GameCode>("GameCode");
        var box = game.dustBoxCode!;
        int day = game.mainCode.data_day_index;
        // Three bundles and a weight of 10 don't divide evenly. The expected split matches weight
        // left over bundles left, rounded down: 10/3 = 3, 7/2 = 3, 4/1 = 4.
        for (int i = 0; i < 3; i++) game.myselfCode.AddStock(0);
        game.myselfCode.AddWeight(10);
        int before = box.weight;
        var weights = new List<int>();
        int last = box.weight;
        box.HitArea(true);
        for (int f = 0; f < 30; f++)
        {
            h.Step();
            // Weight is sampled once per step, so two bundles landing in the same step would show
            // as one larger entry and fail the sequence.
            if (box.weight != last) weights.Add(box.weight - last);
            last = box.weight;
        }
        Assert.Equal([3, 3, 4], weights);
        Assert.Equal(0, game.myselfCode.stock);
        Assert.Equal(0, game.mainCode.data_weight[day]);
        Assert.Equal(before + 10, game.mainCode.data_status_dustbox_weight[day]);
        Assert.Equal(1, game.mainCode.data_tuto_sell_lot);
    }
}

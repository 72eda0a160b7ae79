/*
 * Tests the tutorial steps and the request goals by calling `GameCode` methods directly, without
 * running frames. `BareGame` creates the controllers, markers and fingers those methods touch, and
 * `SetFlags` or `Goals` puts them in a known state. A test then calls `UpdateTuto` or
 * `CheckRequest` and reads the results from the scene objects or from `MainCode`.
 */
using Mowlark.Engine;

namespace Mowlark.Game.Tests.Gameplay;

/// <summary>A GameCode on a bare runtime: the persistent controllers by name, no frame stepped.</summary>
sealed class BareGame : IDisposable
{
    public readonly GameRuntime Runtime = new(new RuntimeOptions { Seed = 1, RethrowComponentExceptions = true });
    public readonly MainCode Main;
    public readonly DataCode Data;
    public readonly GameCode Game;
    public readonly SceneObject Arrow;
    public readonly SceneObject[] Markers;
    public readonly SceneObject UpgradeFinger, CartFinger;
    public readonly SceneObject[] RequestFingers = new SceneObject[5];

    public BareGame(int dayNumber)
    {
        // Must come first, because the scene objects below are created without naming a runtime.
        Runtime.MakeCurrent();
        Data = new SceneObject("DataCode").AddComponent<DataCode>();
        Main = new MainCode { dataCode = Data };
        new SceneObject("MainCode").AddComponent(Main);
        new SceneObject("UtilityCode").AddComponent<UtilityCode>();
        new SceneObject("LevelPlayCode").AddComponent<LevelPlayCode>();
        Data.SetCell(DataCatalogue.Day, 0, DataCatalogue.Day["Day"].Position, dayNumber.ToString());
        // Added after the other controllers, since it looks them up; the assertion below confirms
        // that it found them.
        Game = new SceneObject("GameCode").AddComponent<GameCode>();
        Assert.True(Game.controllersFound);

        var me = new SceneObject("Myself");
        Game.myselfCode = me.AddComponent<MyselfCode>();
        Arrow = new SceneObject("ArrowLooking", me);
        new SceneObject("base", Arrow).AddComponent<LookAtSmoothXZCode>();
        Game.myselfCode.objectArrowLooking = Arrow;

        Markers = GameFixture.MarkerNames.Select(n => new SceneObject(n)).ToArray();
        // Hand-wired in the order of `MarkerNames`, so that marker i belongs to step i + 1.
        Game.objectFocusTargetGrass = Markers[0];
        Game.objectFocusTargetSell = Markers[1];
        Game.objectFocusTargetEnergy = Markers[2];
        Game.objectFocusTargetUpgrade = Markers[3];
        Game.objectFocusTargetCart = Markers[4];
        Game.objectFocusTargetEnergy2 = Markers[5];
        Game.objectFocusTargetUpgrade2 = Markers[6];
        Game.objectFocusTargetBush = Markers[7];
        Game.objectFocusTargetRequest = Markers[8];
        Game.objectUIFingerUpgrade = UpgradeFinger = new SceneObject("FingerUpgrade");
        Game.objectUIFingerCart = CartFinger = new SceneObject("FingerCart");
        for (int i = 0; i < 5; i++) Game.objectUIFingerRequest[i] = RequestFingers[i] = new SceneObject("FingerRequest" + i);
    }

    /// <summary>
    /// Sets the first `upTo` flags and clears the rest, so a value of 3 leaves step 4 as the first
    /// unfinished one. The list must stay in step order.
    /// </summary>
    public void SetFlags(int upTo)
    {
        var flags = new Action<int>[]
        {
            v => Main.data_tuto_get_lot = v, v => Main.data_tuto_sell_lot = v, v => Main.data_tuto_get_energy = v,
            v => Main.data_tuto_update_power = v, v => Main.data_tuto_open_cart = v, v => Main.data_tuto_get_energy2 = v,
            v => Main.data_tuto_update_power2 = v, v => Main.data_tuto_cut_bush = v, v => Main.data_tuto_open_request = v,
        };
        for (int i = 0; i < flags.Length; i++) flags[i](i < upTo ? 1 : 0);
    }

    public void Dispose() => Runtime.Dispose();
}

public sealed class TutorialTests
{
    /// <summary>
    /// Day one covers steps 1 to 4 and day two steps 5 to 9. Day two starts at 5 even with no flags
    /// set, so unfinished steps of day one are not carried over. Step 0 means that nothing is left
    /// to show.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 1)]
    [InlineData(1, 1, 2)]
    [InlineData(1, 3, 4)]
    [InlineData(1, 4, 0)]
    [InlineData(2, 4, 5)]
    [InlineData(2, 0, 5)]
    [InlineData(2, 7, 8)]
    [InlineData(2, 8, 9)]
    [InlineData(2, 9, 0)]
    [InlineData(3, 0, 0)]
    public void The_first_unfinished_step_of_the_day_is_shown(int dayNumber, int flagsSet, int step)
    {
        using var g = new BareGame(dayNumber);
        g.SetFlags(flagsSet);
        g.Game.UpdateTuto(false);
        Assert.Equal(step, g.Game.CurrentTutoStep());
        // From day three on the markers are not updated, so their state says nothing about the
        // step.
        if (dayNumber > 2) return;
        // With step 0 the index would be -1, which matches no marker, so all of them must be
        // hidden.
        for (int i = 0; i < g.Markers.Length; i++) Assert.Equal(i == step - 1, g.Markers[i].ActiveSelf);
        Assert.Equal(step > 0, g.Arrow.ActiveSelf);
        Assert.Equal(step is 4 or 7, g.UpgradeFinger.ActiveSelf);
        Assert.Equal(step == 5, g.CartFinger.ActiveSelf);
        var look = g.Arrow.Find("base")!.GetComponent<LookAtSmoothXZCode>()!;
        if (step > 0) Assert.Same(g.Markers[step - 1].Transform, look.lookTransform);
    }

    [Fact]
    public void Day_one_with_every_flag_set_shows_no_marker_and_no_arrow()
    {
        using var g = new BareGame(1);
        g.SetFlags(4);
        // Switched on beforehand so that the test proves they are turned off, not merely left off.
        g.Arrow.SetActive(true);
        g.Markers[0].SetActive(true);
        g.Game.UpdateTuto(true);
        Assert.All(g.Markers, m => Assert.False(m.ActiveSelf));
        Assert.False(g.Arrow.ActiveSelf);
    }

    [Fact]
    public void The_request_step_points_only_at_requests_whose_goal_is_reached()
    {
        using var g = new BareGame(2);
        g.SetFlags(8);
        // A request holds 0 while open, 1 once its goal is reached and 2 after its reward. Only
        // the 1s get a finger.
        g.Main.data_request_item[0, 1] = 1;
        g.Main.data_request_item[0, 3] = 1;
        g.Main.data_request_item[0, 4] = 2;
        g.Game.UpdateTuto(false);
        Assert.Equal([false, true, false, true, false], g.RequestFingers.Select(f => f.ActiveSelf));
        // Passing false hides the fingers even though two requests still stand at 1.
        g.Game.SetUIFingerInRequest(false);
        Assert.All(g.RequestFingers, f => Assert.False(f.ActiveSelf));
    }

    [Fact]
    public void After_day_two_the_fingers_are_hidden_and_the_markers_left_alone()
    {
        using var g = new BareGame(5);
        g.UpgradeFinger.SetActive(true);
        g.RequestFingers[0].SetActive(true);
        // This request would earn a finger on day two, so the day alone must be what hides it.
        g.Main.data_request_item[0, 0] = 1;
        g.Game.UpdateTuto(true);
        Assert.False(g.UpgradeFinger.ActiveSelf);
        Assert.False(g.RequestFingers[0].ActiveSelf);
        Assert.True(g.Markers[0].ActiveSelf);
    }

    /// <summary>
    /// The first number in each cell is the goal: a percentage of the field for grass, a number of
    /// spots for energy. The third grass goal is fixed at 90, as no test here checks it.
    /// </summary>
    static void Goals(BareGame g, string grass0, string grass1, string energy0, string energy1)
    {
        var day = DataCatalogue.Day;
        g.Data.SetCell(day, 0, day["RemoveGrass0"].Position, grass0);
        g.Data.SetCell(day, 0, day["RemoveGrass1"].Position, grass1);
        g.Data.SetCell(day, 0, day["RemoveGrass2"].Position, "90/1/1/0");
        g.Data.SetCell(day, 0, day["CollectEnergy0"].Position, energy0);
        g.Data.SetCell(day, 0, day["CollectEnergy1"].Position, energy1);
    }

    [Fact]
    public void A_mowing_goal_reached_caps_its_progress_at_the_goal()
    {
        using var g = new BareGame(1);
        Goals(g, "30/48/1/0", "50/96/1/0", "5/1/1/0", "6/1/1/0");
        // The arguments are total, cut and delivered blades. 30% of 10000 is 3000, so 3500 cut
        // settles the first request with its progress held at 3000. The second needs 5000, stays
        // open and shows the full 3500.
        g.Game.CheckRequest(10000, 3500, 0);
        Assert.Equal(1, g.Main.data_request_item[0, 0]);
        Assert.Equal(3000, g.Main.data_request_item_param[0, 0]);
        Assert.Equal(0, g.Main.data_request_item[0, 1]);
        Assert.Equal(3500, g.Main.data_request_item_param[0, 1]);

        // Settled requests keep their progress.
        g.Game.CheckRequest(10000, 6000, 0);
        Assert.Equal(3000, g.Main.data_request_item_param[0, 0]);
        Assert.Equal(5000, g.Main.data_request_item_param[0, 1]);
    }

    [Fact]
    public void Delivered_grass_counts_when_progress_is_by_delivery()
    {
        using var g = new BareGame(1);
        Goals(g, "30/48/1/0", "50/96/1/0", "5/1/1/0", "6/1/1/0");
        g.Data.GRASS_PROGRESS_TYPE = 1;
        // With type 1 the third argument is what counts. The 9000 cut blades would pass the goal
        // easily, but 2999 delivered is one short of 3000.
        g.Game.CheckRequest(10000, 9000, 2999);
        Assert.Equal(0, g.Main.data_request_item[0, 0]);
        Assert.Equal(2999, g.Main.data_request_item_param[0, 0]);
    }

    [Fact]
    public void Energy_requests_follow_the_spots_collected_even_after_the_reward()
    {
        using var g = new BareGame(1);
        Goals(g, "30/48/1/0", "50/96/1/0", "2/1/1/0", "3/1/1/0");
        // The spots need not be neighbours, as collected entries are counted wherever they lie in
        // the row. Two meet the goal of 2 but not the goal of 3.
        g.Main.data_status_energy[0, 0] = 1;
        g.Main.data_status_energy[0, 4] = 1;
        g.Game.CheckRequest(100, 0, 0);
        Assert.Equal(1, g.Main.data_request_item[0, 3]);
        Assert.Equal(0, g.Main.data_request_item[0, 4]);

        g.Main.data_request_item[0, 3] = 2;
        g.Main.data_status_energy[0, 6] = 1;
        g.Game.CheckRequest(100, 0, 0);
        Assert.Equal(2, g.Main.data_request_item[0, 3]);
        // Unlike mowing, energy progress is not capped: it reaches 3 against a goal of 2, while
        // the rewarded status 2 must not fall back to 1.
        Assert.Equal(3, g.Main.data_request_item_param[0, 3]);
        Assert.Equal(1, g.Main.data_request_item[0, 4]);
    }

    [Fact]
    public void A_day_without_grass_reaches_no_mowing_goal()
    {
        using var g = new BareGame(1);
        Goals(g, "0/48/1/0", "50/96/1/0", "5/1/1/0", "6/1/1/0");
        // With no blades and a goal of 0%, a plain comparison of 0 with 0 would count as reached.
        // The request must stay open.
        g.Game.CheckRequest(0, 0, 0);
        Assert.Equal(0, g.Main.data_request_item[0, 0]);
    }
}

/*
 * Walks the player onto the upgrade spot of a running game and buys one level of each upgrade in a
 * different way: spin with money, capacity with a rewarded ad and power with energy. The order
 * matters, because spending the money on spin is what makes capacity offer the ad, and buying
 * power closes the window. The test then checks opening and closing by walking, and restarts the
 * game to read the levels back from the save.
 */
using System.Numerics;
using Mowlark.Engine;
using Mowlark.Engine.UI;
using Mowlark.Game.Testing;

namespace Mowlark.Game.Tests.EndToEnd;

public class UpgradeWindowEndToEndTests
{
    /// <summary>
    /// Tap puts this in front of its paths, so the tests name only the part below the window.
    /// </summary>
    const string Window = "Canvas/Windows/WindowUpgrade/";

    /// <summary>
    /// Returns the index of the active model, such as 1 when only "Backpack1" is on. Single throws
    /// when no model or more than one is active, so each call also checks that exactly one is
    /// shown.
    /// </summary>
    static int ActiveModel(SceneObject? container, string prefix, int max) =>
        Enumerable.Range(0, max).Single(i => container!.Find(prefix + i) is { ActiveSelf: true });

    /// <summary>
    /// Clicks and then steps one frame, so the asserts that follow see the game after it has
    /// handled the click.
    /// </summary>
    static bool Tap(GameHarness h, string path)
    {
        h.Runtime.MakeCurrent();
        bool clicked = UiInputDispatcher.For(h.Runtime).Tap(Window + path);
        h.Step();
        return clicked;
    }

    [Fact]
    public void The_upgrade_spot_sells_power_for_energy_spin_for_money_and_capacity_for_an_ad_and_the_save_keeps_them()
    {
        // Not a using declaration, because h is replaced at the restart and such a variable cannot
        // be assigned again. The finally block disposes whichever harness is current.
        var h = GameHarness.StartGame();
        try
        {
            var g = h.GameCode;
            var m = h.MainCode;
            var d = h.DataCode;
            // Level 1 of power and capacity earns a star here, so the mower and the backpack change model.
            d.SetCell(DataCatalogue.Player0, 1, DataCatalogue.Player0["PowerStarPoint"].Position, "1");
            d.SetCell(DataCatalogue.Player0, 1, DataCatalogue.Player0["CapacityStarPoint"].Position, "1");
            var mower = g.myselfCode.objectGrassMower;
            var pack = g.myselfCode.objectBackPack;
            Assert.Equal(0, ActiveModel(mower, "GrassMower", PlayerModels.MOWER_MAX));
            Assert.Equal(0, ActiveModel(pack, "Backpack", PlayerModels.BACKPACK_MAX));
            // Kept from before the purchase, to show later that the capacity really changed.
            int capacity = g.GetEffectiveCapacity();

            // The day's energy point pays for the power level.
            var energyPoint = g.FindEnergyPutPoint(0)!.Transform.Position;
            Assert.True(Play.Walk(h, energyPoint, 4f, stop: () => m.data_energy > 0), $"energy {m.data_energy}");
            Assert.Equal(1, m.data_energy);
            Assert.Equal(1, m.data_status_energy[0, 0]);
            // Exactly the price of the first spin level, so buying it leaves 0.
            m.data_money = d.GetDataPlayer0_SpinMoney(0);

            var spot = g.objectUpgrade!.Transform.Position;
            Assert.False(g.window_upgrade);
            Assert.True(Play.Walk(h, spot, 5f, stop: () => g.window_upgrade, arrive: 0.3f), "the window did not open on the spot");
            h.StepSeconds(0.5f);
            Assert.True(g.objectUIWindowUpgrade!.ActiveInHierarchy);

            // Spin with money: the money is spent, so capacity offers the rewarded ad.
            Assert.True(Tap(h, "Item1/BtnMoney"));
            Assert.Equal(1, m.data_spin_index);
            Assert.Equal(0, m.data_money);
            Assert.True(g.objectUIWindowUpgrade.Find("Item2/BtnPlay")!.ActiveSelf);

            h.MakeAdsAvailable();
            // The ad button is shown before an ad is ready, so the test waits for one to load
            // before tapping it.
            Assert.True(h.RunUntil(() => h.Get<LevelPlayCode>("LevelPlayCode").CheckReadyReward(), 120), "no rewarded ad loaded");
            Assert.True(Tap(h, "Item2/BtnPlay"));
            // The tap only starts the ad; the level comes once the ad finishes with its reward.
            Assert.Equal(0, m.data_capacity_index);
            h.FinishAd(withReward: true);
            h.Step(2);
            Assert.Equal(1, m.data_capacity_index);
            Assert.Equal(d.GetDataPlayer0_Capacity(1), g.GetEffectiveCapacity());
            // Without this, the check above would also pass on a table whose first two capacities
            // are equal.
            Assert.NotEqual(capacity, g.GetEffectiveCapacity());
            Assert.Equal(1, ActiveModel(pack, "Backpack", PlayerModels.BACKPACK_MAX));

            // Power with the energy: the first day's lesson then closes the window itself.
            Assert.True(Tap(h, "Item0/BtnEnergy"));
            Assert.Equal(1, m.data_power_index);
            Assert.Equal(0, m.data_energy);
            Assert.Equal(1, ActiveModel(mower, "GrassMower", PlayerModels.MOWER_MAX));
            Assert.Equal(1, m.data_tuto_update_power);
            h.Step();
            Assert.False(g.window_upgrade);

            // Off the spot and on again opens it; walking off closes it.
            var away = spot + Vector3.Normalize(h.PlayerPosition - spot with { Y = 0 } + new Vector3(0.01f, 0, 0.01f)) * 5f;
            // The result is not checked: this walk only takes the player off the spot, so that the
            // next one enters it anew.
            Play.Walk(h, away, 3f);
            Assert.True(Play.Walk(h, spot, 4f, stop: () => g.window_upgrade, arrive: 0.3f), "the window did not open again");
            Assert.True(Play.Walk(h, away, 4f, stop: () => !g.window_upgrade), "walking off left the window open");
            // Allows for the window object being hidden later than the flag is cleared.
            h.StepSeconds(0.5f);
            Assert.False(g.objectUIWindowUpgrade.ActiveInHierarchy);

            // The old harness ends here, so g, m and d now point into a finished game. Only m is
            // fetched again; the rest is read through h.
            h = h.QuitAndRestart();
            h.RunUntilPlaying();
            m = h.MainCode;
            Assert.Equal((1, 1, 1), (m.data_power_index, m.data_spin_index, m.data_capacity_index));
            Assert.Equal(h.DataCode.GetDataPlayer0_Capacity(1), h.GameCode.GetEffectiveCapacity());
            Assert.Equal(0, m.data_energy);
        }
        finally
        {
            h.Dispose();
        }
    }
}

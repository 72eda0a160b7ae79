/*
 * Covers what the game's windows share: which may open over which, their in and out clips, scroll
 * reset, click vibration, Escape and the stored window index. Each test creates its own rig, calls
 * the open and close methods directly and steps the runtime where an animation or a key press
 * needs frames. A second class checks the blocker that leaves only the map button usable.
 */
using System.Numerics;
using Mowlark.Engine;

namespace Mowlark.Game.Tests.Windows;

public class WindowFrameworkTests
{
    [Fact]
    public void Guarded_windows_wait_while_the_upgrade_window_is_open_but_others_open_over_it()
    {
        using var t = new WindowTestRig();
        // An index other than the 2 passed to the cart, so a refused call that still stored its
        // argument would be noticed.
        t.Game.current_window_index = 7;
        t.Game.OpenWindowUpgrade(true);
        t.Game.OpenWindowCart(true, 2);
        Assert.False(t.Game.window_cart);
        Assert.False(t.Game.objectUIWindowCart!.ActiveSelf);
        Assert.Equal(7, t.Game.current_window_index);

        // The shop is not among the guarded windows and opens on top of the upgrade window.
        t.Game.OpenWindowShop(true);
        Assert.True(t.Game.window_shop);
        Assert.True(t.Game.objectUIWindowShop!.ActiveSelf);
        Assert.True(t.Game.CheckWindowOpenByRect());
    }

    [Fact]
    public void Every_window_has_its_panel_and_named_clips()
    {
        using var t = new WindowTestRig();
        // The order has to match WindowPanels(), because names and panels are paired by index. A
        // new window needs an entry at the same place in both.
        string[] anims =
        [
            "upgrade", "cart", "item", "discovery", "request", "booth_unlock", "booth", "pet_house_unlock", "pet_house",
            "config", "map", "change_day", "shop", "fund", "fund_manager", "fund_ceo", "skin", "new_skin", "wifi_error",
        ];
        var panels = t.Game.WindowPanels();
        Assert.Equal(anims.Length, panels.Length);
        for (int i = 0; i < anims.Length; i++)
        {
            var anim = panels[i]!.GetComponent<ClipAnimation>()!;
            Assert.NotNull(anim.GetState("anim_ui_" + anims[i] + "_in"));
            Assert.NotNull(anim.GetState("anim_ui_" + anims[i] + "_out"));
            // Panels start hidden, so nothing shows before its open method is called.
            Assert.False(panels[i]!.ActiveSelf);
        }
        Assert.NotNull(t.Game.objectUIWindowShop!.Find("Scroll View/Viewport/Content"));
        Assert.NotNull(t.Game.objectUIWindowFund!.Find("Scroll View/Viewport/Content"));
        Assert.NotNull(t.Game.objectUIWindowSkin!.Find("mat/Scroll View/Viewport/Content"));
        Assert.NotNull(t.Game.objectUIWindowNewSkin!.Find("mat/ConfettiShowerRainbowInNewSkin"));
        // The upgrade rows are found by path, so a renamed button, label or star would otherwise
        // only be noticed when a row is drawn.
        for (int r = 0; r < 3; r++)
        {
            foreach (var b in new[] { "BtnMoney", "BtnEnergy", "BtnTicket", "BtnPlay", "BtnFree" })
                Assert.NotNull(t.Game.objectUIWindowUpgrade!.Find($"Item{r}/{b}/num"));
            Assert.NotNull(t.Game.objectUIWindowUpgrade!.Find($"Item{r}/Slider/Group_Star/Star7"));
        }
    }

    /// <summary>
    /// The state flips at once but the panel follows its clip. It is active, small and nearly
    /// transparent right after opening, and reaches full size and opacity within half a second.
    /// </summary>
    [Fact]
    public void A_window_pops_in_and_fades_out_before_hiding()
    {
        using var t = new WindowTestRig();
        var panel = t.Game.objectUIWindowUpgrade!;
        t.Game.OpenWindowUpgrade(true);
        Assert.True(panel.ActiveSelf);
        Assert.True(panel.Transform.LocalScale.X < 0.9f);
        Assert.True(panel.GetComponent<Mowlark.Engine.UI.CanvasGroup>()!.Alpha < 0.1f);
        t.StepSeconds(0.5f);
        Assert.Equal(1f, panel.Transform.LocalScale.X, 3);
        Assert.Equal(1f, panel.GetComponent<Mowlark.Engine.UI.CanvasGroup>()!.Alpha, 3);

        t.Game.OpenWindowUpgrade(false);
        // Closing must not hide the panel at once, or the out clip would never be seen. It goes
        // inactive only after the clip has run.
        Assert.True(panel.ActiveSelf);
        t.Step(2);
        Assert.True(panel.ActiveSelf);
        Assert.True(panel.GetComponent<Mowlark.Engine.UI.CanvasGroup>()!.Alpha < 1f);
        t.StepSeconds(0.5f);
        Assert.False(panel.ActiveSelf);
    }

    /// <summary>
    /// Only the vertical offset is reset: (5, 400, 2) becomes (5, 0, 2). The scroll view is elastic
    /// while the window is open and unrestricted once it closes.
    /// </summary>
    [Fact]
    public void Scroll_content_goes_back_to_the_top_on_open()
    {
        using var t = new WindowTestRig();
        var content = t.Game.objectUIWindowShop!.Find("Scroll View/Viewport/Content")!;
        content.Transform.LocalPosition = new Vector3(5, 400, 2);
        t.Game.OpenWindowShop(true);
        Assert.Equal(new Vector3(5, 0, 2), content.Transform.LocalPosition);
        var sv = t.Game.objectUIWindowShop.Find("Scroll View")!.GetComponent<Mowlark.Engine.UI.ScrollView>()!;
        Assert.Equal(Mowlark.Engine.UI.ScrollMovementType.Elastic, sv.MovementType);
        t.Game.OpenWindowShop(false);
        Assert.Equal(Mowlark.Engine.UI.ScrollMovementType.Unrestricted, sv.MovementType);
    }

    /// <summary>
    /// Both kinds of feedback depend on data_vib. When it is on, an accepted push gives
    /// MediumImpact and a refused one RigidImpact, in the order they were called.
    /// </summary>
    [Fact]
    public void Click_feedback_vibrates_only_when_vibration_is_on()
    {
        using var t = new WindowTestRig();
        t.Main.data_vib = 0;
        t.Game.ButtonInputDone();
        t.Game.ButtonInputNot();
        Assert.Empty(t.Haptics.Played);
        t.Main.data_vib = 1;
        t.Game.ButtonInputDone();
        t.Game.ButtonInputNot();
        Assert.Equal(["preset:MediumImpact", "preset:RigidImpact"], t.Haptics.Played);
    }

    [Fact]
    public void Escape_closes_the_top_window_only()
    {
        using var t = new WindowTestRig();
        t.Game.OpenWindowFund(true);
        t.Game.OpenWindowFundManager(true);
        t.Runtime.Input.SetKey(Key.Escape, true);
        t.Step();
        // The key goes up before it is pressed again, so the second press counts as a new one and
        // closes the next window.
        t.Runtime.Input.SetKey(Key.Escape, false);
        Assert.False(t.Game.window_fund_manager);
        Assert.True(t.Game.window_fund);
        t.Runtime.Input.SetKey(Key.Escape, true);
        t.Step();
        Assert.False(t.Game.window_fund);
    }

    [Fact]
    public void Indexed_windows_store_the_index_they_open_for()
    {
        using var t = new WindowTestRig();
        // Starts at 1, which differs from both indices used below. The window is closed with -1
        // and reopened with 5 to show that the new index replaces the old one.
        t.Game.current_window_index = 1;
        t.Game.OpenWindowItem(true, 3);
        Assert.Equal(3, t.Game.current_window_index);
        t.Game.OpenWindowItem(false, -1);
        t.Game.OpenWindowItem(true, 5);
        Assert.Equal(5, t.Game.current_window_index);
    }

    [Fact]
    public void The_map_window_releases_the_day_one_blocker()
    {
        using var t = new WindowTestRig();
        t.Game.objectUINonTouchForButtonMap!.SetActive(true);
        t.Game.OpenWindowMap(true);
        // Opening and closing the change-day window over the map must leave the map open. The
        // blocker is released by the time the map itself closes.
        t.Game.OpenWindowChangeDay(true);
        t.Game.OpenWindowChangeDay(false);
        Assert.True(t.Game.window_map);
        t.Game.OpenWindowMap(false);
        Assert.False(t.Game.objectUINonTouchForButtonMap.ActiveSelf);
    }
}

/// <summary>
/// Uses real buttons and real taps, since what matters is which object receives the tap and not
/// only whether the blocker is active.
/// </summary>
public class TouchBlockerTests
{
    [Fact]
    public void The_day_one_blocker_leaves_only_the_map_button_free()
    {
        using var t = new WindowTestRig();
        var map = Mowlark.Engine.UI.Ui.CreateButton("ButtonMap", t.Rig.Canvas, new Vector2(380, -800), new Vector2(200, 160), Color.White);
        int mapClicks = 0;
        map.OnClick += () => mapClicks++;
        // Same size and height as the map button but on the other side, so the position decides
        // which of the two is blocked.
        var other = Mowlark.Engine.UI.Ui.CreateButton("ButtonShop", t.Rig.Canvas, new Vector2(-380, -800), new Vector2(200, 160), Color.White);
        int otherClicks = 0;
        other.OnClick += () => otherClicks++;
        // The blocker sits above the HUD, as the scene builds it after the HUD.
        var top = Mowlark.Engine.UI.Ui.CreateStretched("Top", t.Rig.Canvas).SceneObject;
        t.Game.objectUINonTouchForButtonMap!.SetParent(top, false);
        t.Game.objectUINonTouchForButtonMap.SetActive(true);
        t.Step();

        var dispatcher = Mowlark.Engine.UI.UiInputDispatcher.For(t.Runtime);
        Assert.True(dispatcher.Tap("Canvas/ButtonMap"));
        Assert.False(dispatcher.Tap("Canvas/ButtonShop"));
        // The counters confirm what Tap reported: the free button's handler ran once and the
        // covered one's never did.
        Assert.Equal(1, mapClicks);
        Assert.Equal(0, otherClicks);
    }
}

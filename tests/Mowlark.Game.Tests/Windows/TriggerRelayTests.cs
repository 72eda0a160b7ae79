/*
 * Places physics bodies on and off the upgrade spot and checks what its trigger does to in_area
 * and to the upgrade window. Each test builds the spot, moves a body, then steps the runtime so
 * that contacts are noticed before it asserts.
 */
using System.Numerics;
using Mowlark.Engine;

namespace Mowlark.Game.Tests.Windows;

public class TriggerRelayTests
{
    /// <summary>
    /// Builds the spot at (4, 0, 4), opens it and registers it with Game, so a contact can reach
    /// the window.
    /// </summary>
    static UpgradeCode Spot(WindowTestRig t)
    {
        var field = new SceneObject("Field");
        var spot = UpgradeSpotPrefab.Build(field, new LayoutObject { Name = "Upgrade", Kind = "UpgradeSpot", Position = new Vector3(4, 0, 4) });
        var code = spot.GetComponent<UpgradeCode>()!;
        code.Setup(UpgradeCode.STATUS_OPEN);
        t.Game.objectUpgrade = spot;
        t.Game.upgradeCode = code;
        return code;
    }

    [Theory]
    [InlineData("Pet")]
    [InlineData("Lot")]
    [InlineData("Drop")]
    [InlineData("Myself")]
    public void Only_the_characters_inner_body_fires_the_upgrade_relay(string name)
    {
        using var t = new WindowTestRig();
        var spot = Spot(t);
        var body = Bodies.Sphere(name, new Vector3(4, 0.5f, 4));
        t.Step(3);
        Assert.False(spot.in_area);
        Assert.False(t.Game.window_upgrade);

        // The first body leaves before the inner one arrives, so the change that follows can only
        // come from MyselfInner.
        body.Transform.Position = new Vector3(20, 0.5f, 20);
        t.Step(2);
        var inner = Bodies.Sphere("MyselfInner", new Vector3(4, 0.5f, 4));
        t.Step(2);
        Assert.True(spot.in_area);
        Assert.True(t.Game.window_upgrade);

        inner.Transform.Position = new Vector3(20, 0.5f, 20);
        t.Step(2);
        Assert.False(spot.in_area);
        Assert.False(t.Game.window_upgrade);
    }

    [Fact]
    public void A_closed_spot_notes_the_character_but_opens_nothing()
    {
        using var t = new WindowTestRig();
        var spot = Spot(t);
        // The closed status blocks the window only; in_area still records the contact.
        spot.Setup(UpgradeCode.STATUS_NULL);
        Bodies.Sphere("MyselfInner", new Vector3(4, 0.5f, 4));
        t.Step(2);
        Assert.True(spot.in_area);
        Assert.False(t.Game.window_upgrade);
    }

    [Fact]
    public void Leaving_the_spot_closes_a_window_opened_from_the_need_upgrade_button()
    {
        using var t = new WindowTestRig();
        var spot = Spot(t);
        // The window is open before any contact. Entering must not close it, and leaving must.
        t.Game.PushedButtonNeedUpgrade();
        Assert.True(t.Game.window_upgrade);
        var inner = Bodies.Sphere("MyselfInner", new Vector3(4, 0.5f, 4));
        t.Step(2);
        Assert.True(t.Game.window_upgrade);
        inner.Transform.Position = new Vector3(-20, 0.5f, 4);
        t.Step(2);
        Assert.False(t.Game.window_upgrade);
    }
}

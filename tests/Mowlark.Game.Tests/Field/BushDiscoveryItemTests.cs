/*
 * Exercises bushes, discoveries and items by stepping a running game frame by frame and then
 * reading their public state and the saved status arrays. FieldObjectFixture lays a field, a
 * character and table values over a DustBoxFixture, which owns the runtime and the clock. A test
 * builds its object through the prefab, lets one frame pass so its components run, and then moves
 * the cut centre or calls HitArea. Saved state, day cells and timers that the object reads while
 * starting have to be written before it is built or set up.
 */
using System.Globalization;
using System.Numerics;
using Mowlark.Engine;

namespace Mowlark.Game.Tests.Field;

/// <summary>
/// The dust box fixture's bare game with a character stand-in whose first cut centre the test places by hand
/// (the other two parked far away), power rows 10 and 50, bush type 4 with a limit of 50.
/// </summary>
sealed class FieldObjectFixture : IDisposable
{
    public readonly DustBoxFixture F = new();
    public readonly MyselfCode Me;
    public readonly SceneObject Centre;
    public readonly SceneObject Field = new("Field");

    public FieldObjectFixture()
    {
        var me = new SceneObject("Myself");
        Me = me.AddComponent<MyselfCode>();
        Me.mainCode = F.Main;
        Me.dataCode = F.Data;
        Me.objectMyselfInner = new SceneObject("MyselfInner", me);
        Me.objectLabelNeedUpgradePower = new SceneObject("LabelNeedUpgradePower", me);
        Me.objectLabelNeedUpgradePower.SetActive(false);
        // With all three centres parked, a contact in a test can come from centre 0 alone, once
        // the test moves it.
        for (int i = 0; i < 3; i++)
        {
            Me.objectCutCenter[i] = new SceneObject("CutCenter" + i, me);
            Me.objectCutCenter[i]!.Transform.Position = MyselfCode.CUT_CENTER_PARKING;
        }
        Centre = Me.objectCutCenter[0]!;
        F.Game.myselfCode = Me;
        F.Game.objectField = Field;
        // Power row 0 (10) lies below the bush limit of 50 and row 1 (50) exactly on it, so tests
        // that switch data_power_index to 1 also prove that reaching the limit is enough to cut.
        SetPlayer(0, "Power", 10);
        SetPlayer(1, "Power", 50);
        // Both rows hold the same PowerWide, so changing the power row in a test changes Power and
        // nothing else set here.
        SetPlayer(0, "PowerWide", 1000);
        SetPlayer(1, "PowerWide", 1000);
        F.Data.SetCell(DataCatalogue.Bush, 4, DataCatalogue.Bush["PowerLimit"].Position, "50");
        F.SetDay("MapBush", "4,1,2");
        // This resting place is about 67 units from the bushes at (30, 0, 30), so frames stepped
        // during building cause no contact. The shake test moves the centre back here to end one.
        Centre.Transform.Position = new Vector3(0, 0, -30);
    }

    public MainCode Main => F.Main;

    public void SetPlayer(int row, string column, int value) =>
        F.Data.SetCell(DataCatalogue.Player0, row, DataCatalogue.Player0[column].Position, value.ToString(CultureInfo.InvariantCulture));

    /// <summary>Where the bushes start: clear of the dust box at the origin.</summary>
    public static readonly Vector3 At = new(30, 0, 30);

    public void PlaceCentre(float x, float z) => Centre.Transform.Position = At + new Vector3(x, 0, z);

    /// <summary>Bushes 1.6 apart along line "A", eastwards from <see cref="At"/>.</summary>
    public BushCode[] Bushes(int count = 3, string name = "SplineForBush#A")
    {
        // The path ends exactly on the last bush: three bushes at spacing 1.6 need 3.2 units. With
        // a count of 1 both points coincide, and the path still has to yield one bush.
        var path = BushPathPrefab.Build(Field, new LayoutObject
        {
            Name = name, Kind = LayoutKinds.BUSH_PATH, Points = { At, At + new Vector3(1.6f * (count - 1), 0, 0) },
            Props = { ["spacing"] = "1.6" },
        });
        // The bushes take their type, slot and saved status during this frame, so tests must write
        // data_status_bush before calling this method.
        F.Step(1);
        return path.Children.Select(c => c.GetComponent<BushCode>()!).ToArray();
    }

    /// <summary>
    /// Position comes first, then one frame, then Setup. Nothing is stepped after Setup, so what a
    /// test sees straight after this call was done by Setup itself.
    /// </summary>
    public DiscoveryCode Discovery(int index, Vector3 at, int status = DiscoveryCode.STATUS_OPEN, int type = DiscoveryCode.TYPE_MAGNET)
    {
        var d = DiscoveryPrefab.Build(Field, new LayoutObject { Name = "Discovery" + index, Kind = LayoutKinds.DISCOVERY })
            .GetComponent<DiscoveryCode>()!;
        d.Transform.Position = at;
        F.Step(1);
        d.Setup(index, status, type);
        return d;
    }

    public void Dispose() => F.Dispose();
}

public class BushTests
{
    [Fact]
    public void The_first_bush_names_its_path_after_the_day_table_and_each_bush_reads_its_type_number_and_slot()
    {
        using var f = new FieldObjectFixture();
        // Bush 1 of this line is saved in slot 65, its index plus 64. Marking it as cut beforehand
        // makes it start as finished, without top or dummy, while its neighbours stay whole.
        f.Main.data_status_bush[0, 1 + 64] = 1;
        var bushes = f.Bushes();
        Assert.Equal("SplineForBush#4", bushes[0].SceneObject.Parent!.Name);
        Assert.Equal([(4, 0, 64), (4, 1, 65), (4, 2, 66)], bushes.Select(b => (b.type, b.index, b.SaveSlot)));
        Assert.Equal([BushCode.STATUS_NORMAL, BushCode.STATUS_FINISH, BushCode.STATUS_NORMAL], bushes.Select(b => b.status));
        Assert.Null(bushes[1].objectUpper);
        Assert.Null(bushes[1].objectDummy);
    }

    [Fact]
    public void A_bush_turns_from_dark_to_normal_on_the_frame_after_power_reaches_its_limit_and_falls_on_the_next_contact()
    {
        using var f = new FieldObjectFixture();
        var bush = f.Bushes(1)[0];
        var top = bush.objectUpper!.GetComponent<MeshRenderer>()!;
        var stump = bush.objectLower!.GetComponent<MeshRenderer>()!;
        Assert.Same(f.F.Game.materialBushDark, top.Material);
        Assert.Same(f.F.Game.materialBushDark, stump.Material);
        // Row 1 lifts the power from 10 to 50. The materials are swapped in the bush's own frame
        // update, hence the step before they are compared again.
        f.Main.data_power_index = 1;
        f.F.Step(1);
        Assert.Same(bush.material, top.Material);
        Assert.Same(bush.material, stump.Material);
        f.PlaceCentre(1.05f, 0);
        f.F.Step(1);
        Assert.Equal(BushCode.STATUS_CUTUP, bush.status);
        // The cut is saved on the frame of contact, while the top is still in the air, and not
        // when the animation finishes.
        Assert.Equal(1, f.Main.data_status_bush[0, 64]);
    }

    /// <summary>
    /// The distances bracket the edge of contact between 1.05 and 1.15. The last row repeats the
    /// miss with the wide cutter on, which stretches the reach for discoveries to about 3.1 but
    /// must leave bushes alone.
    /// </summary>
    [Theory]
    [InlineData(1.05f, false, true)]
    [InlineData(1.15f, false, false)]
    [InlineData(1.15f, true, false)]
    public void Contact_is_a_unit_circle_round_the_cut_centre_whatever_the_mower_cuts(float distance, bool wideCutter, bool contact)
    {
        using var f = new FieldObjectFixture();
        // With enough power a contact shows up as a cut, so the status tells a hit from a miss.
        f.Main.data_power_index = 1;
        if (wideCutter) f.Main.data_equipment_wide_cutter_timer = 10;
        var bush = f.Bushes(1)[0];
        f.PlaceCentre(0, distance);
        f.F.Step(1);
        Assert.Equal(contact ? BushCode.STATUS_CUTUP : BushCode.STATUS_NORMAL, bush.status);
    }

    /// <summary>
    /// The power row stays at 10 against a limit of 50, so contact can only shake the bush and
    /// raise the label.
    /// </summary>
    [Fact]
    public void An_uncut_bush_shakes_until_half_a_second_after_the_last_contact_and_asks_for_power_every_frame_of_it()
    {
        using var f = new FieldObjectFixture();
        var bush = f.Bushes(1)[0];
        var label = f.Me.objectLabelNeedUpgradePower!;
        f.PlaceCentre(0.5f, 0);
        // Collected over 20 frames because a single shaken frame may happen to leave the bush at
        // its default position.
        bool moved = false;
        for (int i = 0; i < 20; i++)
        {
            // Hiding the label before each step proves that this very frame asked for power,
            // rather than an earlier one having left the label on.
            label.SetActive(false);
            f.F.Step(1);
            Assert.True(label.ActiveSelf);
            moved |= bush.Transform.Position != bush.default_position;
        }
        Assert.True(moved);
        Assert.Equal(BushCode.STATUS_NORMAL, bush.status);
        f.Centre.Transform.Position = new Vector3(0, 0, -30);
        label.SetActive(false);
        // 27 frames (0.45 s) after contact ends the shake is still running; 6 more make 0.55 s,
        // past the half second. By then the timer must be exactly 0 and the position fully
        // restored, with no leftover offset.
        f.F.StepSeconds(0.45f);
        Assert.True(bush.shake_timer > 0);
        Assert.False(label.ActiveSelf);
        f.F.StepSeconds(0.1f);
        Assert.Equal(0f, bush.shake_timer);
        Assert.Equal(bush.default_position, bush.Transform.Position);
        Assert.Equal(0, f.Main.data_status_bush[0, 64]);
    }

    [Fact]
    public void A_cut_top_flies_up_for_three_seconds_shrinks_for_one_and_is_gone()
    {
        using var f = new FieldObjectFixture();
        f.Main.data_power_index = 1;
        var bush = f.Bushes(1)[0];
        // Held from before the cut, so that the object itself can be checked for destruction at
        // the end, whatever the bush's field contains by then.
        var top = bush.objectUpper!;
        f.PlaceCentre(0.5f, 0);
        f.F.Step(1);
        Assert.Null(bush.objectDummy);
        var body = top.GetComponent<Rigidbody>()!;
        Assert.False(body.IsKinematic);
        f.F.StepSeconds(0.2f);
        Assert.True(top.Transform.Position.Y > 1f, "the top did not fly up");
        // Counted from the cut frame, the checks fall at 2.95 s (still flying), 3.05 s
        // (shrinking), 4.00 s (nearly gone) and 4.10 s (destroyed), so each change of status is
        // caught within a tenth of a second.
        f.F.StepSeconds(2.75f);
        Assert.Equal(BushCode.STATUS_CUTUP, bush.status);
        f.F.StepSeconds(0.1f);
        Assert.Equal(BushCode.STATUS_ZOOMOUT, bush.status);
        f.F.StepSeconds(0.95f);
        Assert.True(top.Transform.LocalScale.X < 0.2f);
        f.F.StepSeconds(0.1f);
        Assert.Equal(BushCode.STATUS_FINISH, bush.status);
        Assert.True(top.IsDestroyed);
    }

    [Fact]
    public void A_discovery_can_sit_inside_a_bush_its_models_pass_through_the_top()
    {
        using var f = new FieldObjectFixture();
        var d = f.Discovery(0, FieldObjectFixture.At);
        // The discovery has to be registered before the bush is built, because the ignored
        // collisions are checked right after the bush's first frame.
        f.F.Game.objectDiscovery[0] = d.SceneObject;
        var bush = f.Bushes(1)[0];
        var top = bush.objectUpper!.GetComponent<Collider>()!;
        foreach (var path in DiscoveryCode.INNER_PATHS)
            Assert.True(Physics.GetIgnoreCollision(top, d.SceneObject.Find(path)!.GetComponent<Collider>()!), path);
    }
}

public class DiscoveryTests
{
    /// <summary>
    /// The rows bracket 1.1 for the plain cutter (radius 1) and 3.1 for the wide one (radius 3).
    /// Finding also saves a 1 in the discovery's slot and reveals its model, which stays hidden
    /// until then.
    /// </summary>
    [Theory]
    [InlineData(false, 1.05f, true)]
    [InlineData(false, 1.15f, false)]
    [InlineData(true, 3.09f, true)]
    [InlineData(true, 3.11f, false)]
    public void The_mower_finds_a_discovery_within_its_cut_radius_plus_a_tenth(bool wideCutter, float distance, bool found)
    {
        using var f = new FieldObjectFixture();
        if (wideCutter) f.Main.data_equipment_wide_cutter_timer = 10;
        var d = f.Discovery(2, new Vector3(10, 0, 10));
        f.Centre.Transform.Position = new Vector3(10 + distance, 0, 10);
        f.F.Step(1);
        Assert.Equal(found ? DiscoveryCode.STATUS_FREE : DiscoveryCode.STATUS_OPEN, d.status);
        Assert.Equal(found ? 1 : 0, f.Main.data_status_discovery[0, 2]);
        Assert.Equal(found, d.objectMagnet!.ActiveSelf);
    }

    [Fact]
    public void A_found_discovery_is_claimable_only_after_one_and_a_half_seconds_and_needs_a_fresh_entry()
    {
        using var f = new FieldObjectFixture();
        var d = f.Discovery(1, new Vector3(10, 0, 10));
        f.Centre.Transform.Position = new Vector3(10, 0, 10);
        f.F.Step(1);
        Assert.Equal(DiscoveryCode.STATUS_FREE, d.status);
        // This entry falls within the waiting time, so it opens nothing, and it is not remembered
        // for later either.
        d.HitArea(true);
        Assert.False(f.F.Game.window_discovery);
        // At 1.2 s the inner model is a solid body moved by physics. At 1.55 s the wait is over,
        // yet the window stays closed although the character never left: leaving and entering
        // again is what opens it.
        f.F.StepSeconds(1.2f);
        var inner = d.SceneObject.Find("Magnet/base/InMagnet")!;
        Assert.False(inner.GetComponent<Rigidbody>()!.IsKinematic);
        Assert.False(inner.GetComponent<Collider>()!.IsTrigger);
        f.F.StepSeconds(0.35f);
        Assert.False(d.ignore);
        Assert.False(f.F.Game.window_discovery);
        d.HitArea(false);
        d.HitArea(true);
        Assert.True(f.F.Game.window_discovery);
        Assert.Equal(1, f.F.Game.current_window_index);
    }

    [Fact]
    public void A_discovery_set_to_start_open_is_found_at_once_without_the_pop_up_and_tumble()
    {
        using var f = new FieldObjectFixture();
        // The second entry belongs to discovery 1 and must be set before Setup reads it. The cut
        // centre stays far away, so the mower cannot be what finds this discovery.
        f.F.SetDay("DiscoveryStartOpen", "0,1,0,0,0,0,0,0");
        var d = f.Discovery(1, new Vector3(10, 0, 10), type: DiscoveryCode.TYPE_TICKET);
        Assert.Equal(DiscoveryCode.STATUS_FREE, d.status);
        Assert.Equal(1, f.Main.data_status_discovery[0, 1]);
        Assert.True(d.objectTicket!.ActiveSelf);
        // A discovery found by the mower is non-kinematic after 1.2 s, while this one is still
        // kinematic at 1.3 s. The wait of one and a half seconds applies all the same, and has
        // ended at 1.55 s.
        f.F.StepSeconds(1.3f);
        Assert.True(d.SceneObject.Find("Ticket/base/InTicket")!.GetComponent<Rigidbody>()!.IsKinematic);
        Assert.True(d.ignore);
        f.F.StepSeconds(0.25f);
        Assert.False(d.ignore);
    }

    [Fact]
    public void A_claimed_discovery_hides_its_model()
    {
        using var f = new FieldObjectFixture();
        // Setting up with STATUS_FREE, as from a save, shows the model at once without a contact.
        var d = f.Discovery(0, new Vector3(10, 0, 10), DiscoveryCode.STATUS_FREE, DiscoveryCode.TYPE_WIDE_CUTTER);
        Assert.True(d.objectWideCutter!.ActiveSelf);
        d.ChangeStatus(DiscoveryCode.STATUS_DONE);
        Assert.False(d.objectWideCutter.ActiveSelf);
    }
}

public class ItemTests
{
    /// <summary>
    /// The first frame lets the components start before Setup, and the second lets the state chosen
    /// by Setup reach the animator and effect that the tests read.
    /// </summary>
    static ItemCode Item(FieldObjectFixture f, int index, int status, int type, int contact)
    {
        var item = ItemPrefab.Build(f.Field, new LayoutObject { Name = "Item" + index, Kind = LayoutKinds.ITEM }).GetComponent<ItemCode>()!;
        f.F.Step(1);
        item.Setup(index, status, type, contact);
        f.F.Step(1);
        return item;
    }

    [Fact]
    public void A_money_box_records_its_first_touch_opens_its_lid_and_its_window()
    {
        using var f = new FieldObjectFixture();
        var box = Item(f, 3, ItemCode.STATUS_OPEN, ItemCode.TYPE_MONEY_BOX, 0);
        var animator = box.objectMoneyBox!.GetComponent<Animator>()!;
        Assert.False(animator.IsInState(ItemCode.STATE_BOOST_BOX_OPEN));
        // No frame is stepped from here on: the saved contact, the lid and the window must all
        // change within the HitArea call.
        box.HitArea(true);
        Assert.Equal(1, f.Main.data_status_item_contact[0, 3]);
        Assert.True(animator.IsInState(ItemCode.STATE_BOOST_BOX_OPEN));
        Assert.True(f.F.Game.window_item);
        box.HitArea(false);
        Assert.False(f.F.Game.window_item);
    }

    /// <summary>
    /// A finished money box stays visible in its done state, whereas finished boots or gloves
    /// vanish. A saved contact of 1 shows the lid open without a new touch.
    /// </summary>
    [Theory]
    // type, saved status, saved contact: what shows
    [InlineData(ItemCode.TYPE_MONEY_BOX, ItemCode.STATUS_OPEN, 1, true, ItemCode.STATE_BOOST_BOX_OPEN)]
    [InlineData(ItemCode.TYPE_MONEY_BOX, ItemCode.STATUS_DONE, 1, true, ItemCode.STATE_BOOST_BOX_DONE)]
    [InlineData(ItemCode.TYPE_SPEED_BOOTS, ItemCode.STATUS_OPEN, 0, true, null)]
    [InlineData(ItemCode.TYPE_SPEED_BOOTS, ItemCode.STATUS_DONE, 0, false, null)]
    [InlineData(ItemCode.TYPE_POWER_GLOVE, ItemCode.STATUS_DONE, 0, false, null)]
    public void An_item_set_up_from_its_saved_state_shows_as_left(int type, int status, int contact, bool visible, string? boxState)
    {
        using var f = new FieldObjectFixture();
        var item = Item(f, 0, status, type, contact);
        // Types without an arm of their own fall back to the money box, so a row for a new type
        // needs an arm here or it would check the wrong model.
        var model = (type switch { ItemCode.TYPE_SPEED_BOOTS => item.objectSpeedBoots, ItemCode.TYPE_POWER_GLOVE => item.objectPowerGlove, _ => item.objectMoneyBox })!;
        Assert.Equal(visible, model.ActiveSelf);
        if (boxState != null) Assert.True(model.GetComponent<Animator>()!.IsInState(boxState));
        Assert.Equal(status == ItemCode.STATUS_OPEN, item.effect!.IsEmitting);
    }
}

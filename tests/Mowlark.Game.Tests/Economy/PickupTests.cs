/*
 * Covers the things the character collects: money parcels, mown lots, energy pickups and the
 * flights that carry lots to the backpack. GameCode books each drop and lot in a slot of
 * MainCode's data_status tables, so the tests compare the booking with the scene objects, which
 * can differ. Some tests call the Hit and Create methods directly; others step the world and let
 * physics and contact do the work. Time has to be stepped for landing, homing and flights, while
 * bookings change at once.
 */
using System.Numerics;
using Mowlark.Engine;

namespace Mowlark.Game.Tests.Economy;

public class PickupTests
{
    /// <summary>
    /// About 28 units from the origin, where the character starts, so parcels put here are out of
    /// reach.
    /// </summary>
    static readonly Vector3 Far = new(20, 0, 20);

    /// <summary>
    /// Drop i carries 10 + i, so slot 31 must hold 41. That value still standing after two refused
    /// drops of 999 shows that a full table is left untouched, whichever source asks.
    /// </summary>
    [Fact]
    public void Thirty_two_drops_fill_the_table_and_a_33rd_is_refused()
    {
        using var w = new EconomyWorld();
        for (int i = 0; i < GameCode.CREATE_DROP_MAX; i++)
            Assert.True(w.Game.CreateDropFromDustBox(Far, Far + Vector3.UnitX, 0, 10 + i));
        Assert.Equal(32, w.Game.CheckCreatedDrop());

        Assert.False(w.Game.CreateDropFromDustBox(Far, Far, 0, 999));
        Assert.False(w.Game.CreateDropFromBooth(Far, Far, 1, 999));
        Assert.Equal(32, w.Game.CheckCreatedDrop());
        Assert.Equal(41, w.Main.data_status_drop_money[0, 31]);
        Assert.Equal(32, w.All<DropCode>().Count());
    }

    /// <summary>
    /// HitDrop frees slot 0 while slot 1 stays booked, so the booth's drop goes into the gap
    /// instead of slot 2. Its type 1 and money 7 must replace everything the earlier drop wrote
    /// there.
    /// </summary>
    [Fact]
    public void Drops_take_the_lowest_free_slot_and_record_their_source()
    {
        using var w = new EconomyWorld();
        w.Game.CreateDropFromDustBox(Far, Far, 0, 5);
        w.Game.CreateDropFromDustBox(Far, Far, 0, 6);
        w.Game.HitDrop(0, Far, 0, 5);
        Assert.True(w.Game.CreateDropFromBooth(Far, Far, 1, 7));
        Assert.Equal((1, 1, 7), (w.Main.data_status_drop[0, 0], w.Main.data_status_drop_type[0, 0], w.Main.data_status_drop_money[0, 0]));
        Assert.Equal(0, w.Main.data_status_drop_type[0, 1]);
    }

    /// <summary>
    /// Outside STATE_PLAY both creators return false and book nothing, even though the table is
    /// empty.
    /// </summary>
    [Fact]
    public void Drops_are_refused_outside_play()
    {
        using var w = new EconomyWorld();
        w.Game.state = GameCode.STATE_WAIT;
        Assert.False(w.Game.CreateDropFromDustBox(Far, Far, 0, 5));
        Assert.False(w.Game.CreateDropFromBooth(Far, Far, 1, 5));
        Assert.Equal(0, w.Game.CheckCreatedDrop());
    }

    /// <summary>
    /// With this setting the call still returns true, but nothing is booked and only a pop-up
    /// appears. The inner body is at (4, 1, -3), one above the character, so the pop-up starts at
    /// (4, 3, -3).
    /// </summary>
    [Fact]
    public void Direct_pay_makes_no_parcel_and_the_money_starts_over_the_head()
    {
        using var w = new EconomyWorld();
        w.Data.DUSTBOX_MONEY_GET_TYPE = 1;
        w.Myself.Transform.Position = new Vector3(4, 0, -3);
        Assert.True(w.Game.CreateDropFromDustBox(Far, Far, 0, 25));

        Assert.Empty(w.All<DropCode>());
        Assert.Equal(0, w.Game.CheckCreatedDrop());
        var pop = Assert.Single(w.All<MoneyCode>());
        Assert.Equal(w.Inner.Transform.Position + new Vector3(0, 2, 0), pop.Transform.Position);
        Assert.Equal("+25", pop.SceneObject.Find("billboard/base/num")!.GetComponent<TextMesh3D>()!.Text);
    }

    [Fact]
    public void A_touched_parcel_pays_only_when_its_pop_up_reaches_the_counter()
    {
        using var w = new EconomyWorld();
        w.Game.objectWorldMoneyTarget!.Transform.Position = new Vector3(6, 12, 8);
        Assert.True(w.Game.CreateDropFromDustBox(new Vector3(8, 1, 0), new Vector3(1, 0, 0), 0, 40));
        // The limit keeps a parcel that never arrives from hanging the run. If it is still there
        // after 600 steps, the last test of the condition leaves frames at 601 and the assertion
        // below fails.
        int frames = 0;
        while (w.All<DropCode>().Any() && frames++ < 600) w.Step();
        Assert.True(frames < 600, "the parcel was never collected");
        // The slot is freed on contact while the money is still 0. Until the pop-up arrives, the
        // amount is carried by the pop-up alone.
        Assert.Equal(0, w.Game.CheckCreatedDrop());
        Assert.Equal(0, w.Main.data_money);

        // The pop-up rises for a second before it heads for the counter.
        w.StepSeconds(0.95f);
        Assert.Equal(0, w.Main.data_money);
        w.StepSeconds(3f);
        Assert.Equal(40, w.Main.data_money);
        Assert.Empty(w.All<MoneyCode>());
    }

    [Fact]
    public void A_parcel_touched_in_the_air_homes_to_where_the_character_stood()
    {
        using var w = new EconomyWorld();
        // Made directly, not through GameCode, so no slot is booked, and gameCode has to be set by
        // hand. It starts close enough to the character to stick within one step.
        var drop = PickupModels.CreateDrop(null);
        drop.gameCode = w.Game;
        drop.InitToThrow(3, new Vector3(0, 1.5f, 1.5f), new Vector3(0, 0, 10), 0, 9);
        w.Step();
        Assert.Equal(DropCode.STATUS_STICK, drop.status);
        var target = drop.vecTargetPosition;
        // Moving the character 30 units away would drag the target along if it were read again
        // each frame. The target is fixed at the moment of contact, and the kinematic body keeps
        // physics from pulling the parcel off its path.
        w.Myself.Transform.Position = new Vector3(30, 0, 0);
        w.Step(3);
        Assert.Equal(target, drop.vecTargetPosition);
        Assert.True(drop.body!.IsKinematic);
    }

    /// <summary>
    /// A lot is taken while the stock is below the effective capacity, so 63 of 64 passes and 64
    /// does not. The boost turns 20 into 40, but 40 only into 64, and a pet bonus of 5 does not
    /// lift that ceiling. Without the boost the bonus is added: 20 + 5 = 25, so 24 passes and 25 is
    /// refused.
    /// </summary>
    [Theory]
    [InlineData(40, true, 0, 63, true)]
    [InlineData(40, true, 0, 64, false)]
    [InlineData(20, true, 0, 39, true)]
    [InlineData(20, true, 0, 40, false)]
    [InlineData(20, false, 0, 20, false)]
    [InlineData(20, false, 5, 24, true)]
    [InlineData(20, false, 5, 25, false)]
    [InlineData(40, true, 5, 64, false)]
    public void Lots_are_taken_below_the_effective_capacity(int capacity, bool boost, int petBonus, int stock, bool taken)
    {
        using var w = new EconomyWorld();
        w.SetPlayer(0, "Capacity", capacity.ToString());
        if (boost) w.Main.data_equipment_capacity_timer = 10f;
        // The bonus needs all of these together: a pet switched on, its index, a level and its
        // table row. Level 1 picks the second entry of LevelParams, the one after the leading 0.
        if (petBonus > 0)
        {
            w.Main.data_pet_on = 1;
            w.Main.data_pet_index = 2;
            w.Main.data_pet_level[2] = 1;
            w.SetPet(2, "Type", "0");
            w.SetPet(2, "LevelParams", "0," + petBonus);
        }
        w.Myself.stock = stock;
        // Booked by hand because HitLot is called without a real thrown lot. A refusal must leave
        // type and weight as they are, so that the lot can be taken later.
        w.Main.data_status_lot[0, 9] = 1;
        w.Main.data_status_lot_weight[0, 9] = 3;

        Assert.Equal(taken, w.Game.HitLot(new SceneObject("lot"), 9, 2, 3));
        Assert.Equal(taken ? 0 : 1, w.Main.data_status_lot[0, 9]);
        Assert.Equal(taken ? 0 : 3, w.Main.data_status_lot_weight[0, 9]);
    }

    /// <summary>
    /// The boost counts as soon as its timer is above zero, with no step in between, because the
    /// capacity is worked out on each call.
    /// </summary>
    [Fact]
    public void Capacity_forty_with_the_boost_is_sixty_four()
    {
        using var w = new EconomyWorld();
        w.SetPlayer(0, "Capacity", "40");
        Assert.Equal(40, w.Game.GetEffectiveCapacity());
        w.Main.data_equipment_capacity_timer = 1f;
        Assert.Equal(64, w.Game.GetEffectiveCapacity());
    }

    [Fact]
    public void The_first_lot_of_day_one_completes_its_tutorial_step()
    {
        using var w = new EconomyWorld(dayNumber: 1);
        w.SetPlayer(0, "Capacity", "10");
        w.Game.objectFocusTargetGrass = new SceneObject("FocusTargetGrass");
        w.Myself.stock = 1;
        Assert.True(w.Game.HitLot(new SceneObject("lot"), 0, 0, 1));
        Assert.Equal(1, w.Main.data_tuto_get_lot);
    }

    /// <summary>
    /// The search reads positions from the saved tables, so no lot objects are needed. A lot 9
    /// units away is out of range and gives -1, the same as no lot at all. Slots 5 and 3 are both 3
    /// units off and 3 wins although it was written second; slot 60, at 2 units, then beats both.
    /// </summary>
    [Fact]
    public void The_magnet_takes_the_nearest_lot_and_the_lower_slot_on_a_tie()
    {
        using var w = new EconomyWorld();
        var body = w.Inner.Transform.Position;
        void Put(int slot, Vector3 p)
        {
            w.Main.data_status_lot[0, slot] = 1;
            w.Main.data_status_lot_x[0, slot] = p.X;
            w.Main.data_status_lot_y[0, slot] = p.Y;
            w.Main.data_status_lot_z[0, slot] = p.Z;
        }
        Assert.Equal(-1, w.Game.CheckShortDistanceInAllLot());
        Put(7, body + new Vector3(0, 0, 9f));
        Assert.Equal(-1, w.Game.CheckShortDistanceInAllLot());
        Put(5, body + new Vector3(3, 0, 0));
        Put(3, body + new Vector3(-3, 0, 0));
        Assert.Equal(3, w.Game.CheckShortDistanceInAllLot());
        Put(60, body + new Vector3(0, 0, 2));
        Assert.Equal(60, w.Game.CheckShortDistanceInAllLot());
    }

    /// <summary>
    /// Stock equals capacity at the start, so the lot cannot be caught on its way and has to come
    /// to rest near its target.
    /// </summary>
    [Fact]
    public void A_lot_thrown_at_a_full_backpack_lands_waits_and_is_taken_once_there_is_room()
    {
        using var w = new EconomyWorld();
        w.SetPlayer(0, "Capacity", "10");
        w.Myself.stock = 10;
        var target = new Vector3(8, 0, 0);
        w.Game.CreateLot(w.Inner.Transform.Position + Vector3.UnitY, target, 4, 6);
        var lot = w.Game.objectLot[0]!;
        Assert.Equal(1, w.Game.CheckCreatedLot());

        w.StepSeconds(3f);
        Assert.False(lot.IsDestroyed);
        var rest = lot.Transform.Position;
        Assert.InRange(new Vector2(rest.X - target.X, rest.Z - target.Z).Length(), 0f, 2f);
        Assert.InRange(rest.Y, -0.1f, 0.6f);

        // Walking over it while still full changes nothing.
        w.Myself.Transform.Position = new Vector3(rest.X, 0, rest.Z);
        // Ten steps in contact come first, so the later pickup has to work for a character already
        // standing on the lot, not only for one walking in.
        w.Step(10);
        Assert.False(lot.IsDestroyed);
        Assert.Equal(1, w.Main.data_status_lot[0, 0]);

        w.Myself.stock = 9;
        w.Step(2);
        Assert.True(lot.IsDestroyed);
        Assert.Null(w.Game.objectLot[0]);
        Assert.Equal(0, w.Game.CheckCreatedLot());
        // The lot object is gone and its slot is free, but the piece is still on its way as one
        // flight of the air pool.
        Assert.Equal(1, w.Air.CountBusy());
    }

    /// <summary>
    /// The flights are only a picture: the 17th finds no free object and is counted in
    /// skipped_count, yet HitLot still returns true and clears its slot.
    /// </summary>
    [Fact]
    public void Seventeen_flights_at_once_show_sixteen_and_keep_every_booking()
    {
        using var w = new EconomyWorld();
        w.SetPlayer(0, "Capacity", "64");
        for (int i = 0; i < 17; i++)
        {
            w.Main.data_status_lot[0, i] = 1;
            Assert.True(w.Game.HitLot(new SceneObject("lot" + i), i, i % 12, 1));
        }
        Assert.Equal(0, w.Game.CheckCreatedLot());
        Assert.Equal(AirCode.AIR_MAX, w.Air.CountBusy());
        Assert.Equal(1, w.Air.skipped_count);
        Assert.All(w.Air.objectAir, o => Assert.True(o!.ActiveSelf));

        // A little more than one flight time, so that all sixteen have ended and their objects are
        // hidden for reuse.
        w.StepSeconds(AirCode.AIR_SPEED + 0.05f);
        Assert.Equal(0, w.Air.CountBusy());
        Assert.All(w.Air.objectAir, o => Assert.False(o!.ActiveSelf));
    }

    [Fact]
    public void A_flight_to_the_backpack_follows_the_walking_character()
    {
        using var w = new EconomyWorld();
        var start = new SceneObject("start");
        start.Transform.Position = new Vector3(5, 0, 5);
        var slot = w.Myself.objectStock[3]!;
        w.Air.SetAirWorldToMyself(AirCode.AIR_SUPER_TYPE_STOCK, 7, start.Transform, slot.Transform);
        var air = w.Air.objectAir[0]!;
        Assert.Same(w.Game.meshStockType[7], air.Find("Stock")!.GetComponent<MeshRenderer>()!.Mesh);
        Assert.False(air.Find("Coin")!.ActiveSelf);
        // Taken in the inner body's frame before the walk starts. The character moves 0.1 a frame
        // for 20 frames, yet this local point stays the same, so it is what the flight must reach.
        var localEnd = w.Inner.Transform.InverseTransformPoint(slot.Transform.Position);
        for (int i = 0; i < 20; i++)
        {
            w.Myself.Transform.Position += new Vector3(0.1f, 0, 0);
            w.Step();
        }
        // Nearly landed after walking two units: on the slot's place in the character's frame.
        Assert.Same(w.Inner, air.Parent);
        Assert.True(Vector3.Distance(localEnd, air.Transform.LocalPosition) < 0.15f);
        // Three more steps end the flight, and the pooled object is detached from the character,
        // ready for another user.
        w.Step(3);
        Assert.Equal(0, w.Air.CountBusy());
        Assert.Null(air.Parent);
    }

    [Fact]
    public void Energy_spots_hide_their_markers_and_only_uncollected_listed_spots_get_a_pickup()
    {
        using var w = new EconomyWorld();
        var field = new SceneObject("Field");
        w.Game.objectField = field;
        var points = new SceneObject("EnergyPutPoints", field);
        for (int i = 0; i < 3; i++)
        {
            var p = new SceneObject(i.ToString(), points);
            p.Transform.Position = new Vector3(10 + 5 * i, 0, 0);
            new SceneObject("marker", p).AddComponent<MeshRenderer>();
        }
        // Spots 0, 1 and 3 are listed, but 1 is already collected and there is no point named 3,
        // so only spot 0 gets a pickup. Spot 2 is not listed, but its marker must be hidden too.
        w.SetDay(0, "PutEnergyList", "1,1,0,1,0,0,0,0");
        w.Main.data_status_energy[0, 1] = 1;

        w.Game.CreateEnergy();

        Assert.All(points.GetComponentsInChildren<MeshRenderer>(true), r => Assert.False(r.Visible));
        var pickup = Assert.Single(w.All<EnergyCode>());
        Assert.Equal(0, pickup.index);
        Assert.Equal(new Vector3(10, 0, 0), pickup.Transform.Position);

        // The inner body sits one unit above the character, so y = -1 brings it level with the
        // pickup at y = 0.
        w.Myself.Transform.Position = new Vector3(10, -1, 0);
        w.StepSeconds(1f);
        Assert.Empty(w.All<EnergyCode>());
        Assert.Equal(1, w.Main.data_status_energy[0, 0]);
        Assert.Equal(1, w.Main.data_energy);
        Assert.True(w.Game.objectUIGetEnergy!.ActiveSelf);
        Assert.Equal("STATE_IN", w.Game.objectUIGetEnergy.GetComponent<Animator>()!.GetCurrentStateName());
    }

    /// <summary>
    /// The saved height is 0, but the lot appears 3 above the ground and falls. The slot is booked
    /// beforehand because loading works on bookings that already exist, and landing must not clear
    /// it.
    /// </summary>
    [Fact]
    public void Saved_lots_fall_into_place_and_keep_their_booking()
    {
        using var w = new EconomyWorld();
        w.Main.data_status_lot[0, 12] = 1;
        w.Game.CreateLotFromSave(12, 3, 4, 10, 0, 10);
        var lot = w.Game.objectLot[12]!;
        Assert.Equal(3f, lot.Transform.Position.Y, 3);
        w.StepSeconds(3f);
        Assert.InRange(lot.Transform.Position.Y, -0.1f, 0.6f);
        Assert.Equal(1, w.Game.CheckCreatedLot());
        Assert.Equal(-1, w.Game.CheckShortDistanceInAllLot());
        // From the origin the lot was about 14 units away and out of range. Here it is about 4
        // away, so the search finds slot 12 by its landed position.
        w.Myself.Transform.Position = new Vector3(10, 0, 14);
        Assert.Equal(12, w.Game.CheckShortDistanceInAllLot());
    }
}

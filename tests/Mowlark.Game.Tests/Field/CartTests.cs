/*
 * Tests the cart's whole trip, from loading bundles and leaving to riding out, coming back and
 * opening or locking again, and then the rail mesh along its path. CartFixture builds one cart
 * beside a DustBoxFixture, whose box receives the credit for the bundles, and gives it a
 * FakeCustomer to unload. Tests load that customer, call HitArea as the character's arrival or
 * departure, and use RunUntil to step to a status and time it. RailTests checks the mesh builder
 * alone first and then the rails a built cart lays.
 */
using System.Numerics;
using Mowlark.Engine;
using Mowlark.Game.Tests.Windows;

namespace Mowlark.Game.Tests.Field;

/// <summary>A cart whose straight path runs <c>length</c> units north from x = 50, beside the dust box fixture's box.</summary>
sealed class CartFixture : IDisposable
{
    public static readonly Vector3 Start = new(50, 0, 0);
    public readonly DustBoxFixture F = new();
    public readonly CartCode Cart;
    /// <summary>
    /// This customer serves the cart. The dust box keeps the separate one in F.Customer, so cart
    /// tests must load this one.
    /// </summary>
    public readonly FakeCustomer Customer = new();

    public CartFixture(float length = 150f, int status = CartCode.STATUS_OPEN, int use = CartCode.USE_FIRST_TRIP, LayoutObject? layout = null)
    {
        // The cart credits its bundles to the dust box through the game object, so the link has to
        // exist before any loading.
        F.Game.dustBoxCode = F.Box;
        F.SetDay("CartUseList", use + ",0,0,0");
        // A layout passed in replaces the path and makes length irrelevant. A length of zero gives
        // two equal points, a path that goes nowhere.
        layout ??= new LayoutObject
        {
            Name = "Cart0", Kind = LayoutKinds.CART,
            Points = length > 0 ? [Start, Start + new Vector3(0, 0, length / 2), Start + new Vector3(0, 0, length)] : [Start, Start],
        };
        Cart = CartPrefab.Build(new SceneObject("Field"), layout).GetComponent<CartCode>()!;
        Cart.customer = Customer;
        F.Step(1);
        Cart.Setup(0, status, use);
    }

    public MainCode Main => F.Main;

    /// <summary>Steps until the cart's status is <paramref name="status"/>; the seconds it took.</summary>
    public float RunUntil(int status, float maxSeconds = 10f)
    {
        // The status is checked after each step, so at least one frame always passes. To wait for
        // a return, wait for STATUS_BACK first: before departure the cart is still open, and
        // waiting for STATUS_OPEN would end on the first frame.
        for (int frame = 1; frame <= maxSeconds * 60; frame++)
        {
            F.Step(1);
            if (Cart.status == status) return frame / 60f;
        }
        // Throwing makes a stuck cart fail the test with both statuses named, instead of passing
        // off the time limit as a measured time.
        throw new TimeoutException($"cart stayed in {Cart.status}, never reached {status}");
    }

    public void Dispose() => F.Dispose();
}

public class CartTests
{
    /// <summary>
    /// The times are length over speed: 150 / 75 = 2 s out and 150 / 200 = 0.75 s back, 30 / 75 =
    /// 0.4 s and 30 / 200 = 0.15 s. The ranges allow for status changes landing on whole frames.
    /// </summary>
    [Theory]
    [InlineData(150f, 2f, 0.75f)]
    [InlineData(30f, 0.4f, 0.15f)]
    public void A_loaded_cart_leaves_after_half_a_second_and_rides_out_at_75_and_back_at_200(float length, float outSeconds, float backSeconds)
    {
        using var t = new CartFixture(length);
        t.Customer.Load(1, 10);
        t.Cart.HitArea(true);
        float depart = t.RunUntil(CartCode.STATUS_FORWARD);
        Assert.InRange(depart, 0.5f, 0.5f + 2 / 60f);
        Assert.Equal(t.Cart.load_len, length, 1);
        Assert.InRange(t.RunUntil(CartCode.STATUS_BACK), outSeconds - 1 / 60f, outSeconds + 1.5f / 60f);
        // When STATUS_BACK first shows, the machine stands at the far end and has already dropped
        // its load.
        Assert.Equal(Cart(t).Z, CartFixture.Start.Z + length, 1);
        Assert.Equal(0, t.Cart.cart_machine_stock);
        Assert.InRange(t.RunUntil(CartCode.STATUS_OPEN), backSeconds - 1 / 60f, backSeconds + 1.5f / 60f);
        Assert.Equal(CartFixture.Start, Cart(t));
    }

    /// <summary>
    /// Reads the machine that rides the rails, not the cart object that holds it.
    /// </summary>
    static Vector3 Cart(CartFixture t) => t.Cart.objectCartMachine!.Transform.Position;

    [Fact]
    public void A_path_without_length_is_ridden_in_a_frame_each_way_instead_of_dividing_by_zero()
    {
        using var t = new CartFixture(length: 0);
        t.Customer.Load(1, 10);
        t.Cart.HitArea(true);
        t.RunUntil(CartCode.STATUS_FORWARD);
        // Both legs together may take three frames at most. A division by the zero length would
        // give a position that is not a number and fail the comparison with the start.
        Assert.True(t.RunUntil(CartCode.STATUS_OPEN) <= 3 / 60f);
        Assert.Equal(CartFixture.Start, Cart(t));
    }

    /// <summary>
    /// A use of 0 is good for one trip: the cart locks and its saved unlock flag falls from 1 to 0.
    /// A first trip is saved as ridden, and the other uses leave both saved values as they were.
    /// </summary>
    [Theory]
    // use, saved use before the trip, status after it, saved unlock flag, saved use after it
    [InlineData(0, 0, CartCode.STATUS_UNLOCK, 0, 0)]
    [InlineData(CartCode.USE_FIRST_TRIP, CartCode.USE_FIRST_TRIP, CartCode.STATUS_OPEN, 1, CartCode.USE_RIDDEN)]
    [InlineData(CartCode.USE_RIDDEN, CartCode.USE_RIDDEN, CartCode.STATUS_OPEN, 1, CartCode.USE_RIDDEN)]
    [InlineData(3, 3, CartCode.STATUS_OPEN, 1, 3)]
    public void After_its_trip_a_single_trip_cart_locks_again_and_a_first_trip_is_recorded(int use, int savedUse, int after, int savedOpen, int savedUseAfter)
    {
        using var t = new CartFixture(30f, use: use);
        t.Main.data_status_cart[0, 0] = 1;
        t.Main.data_status_cart_use[0, 0] = savedUse;
        t.Customer.Load(2, 10);
        t.Cart.HitArea(true);
        // Reaching the way back first ensures that the status awaited next belongs to the end of
        // the trip and not to the time before it.
        t.RunUntil(CartCode.STATUS_BACK);
        t.RunUntil(after);
        Assert.Equal(savedOpen, t.Main.data_status_cart[0, 0]);
        Assert.Equal(savedUseAfter, t.Main.data_status_cart_use[0, 0]);
        Assert.True(t.Cart.objectLock!.ActiveSelf == (after == CartCode.STATUS_UNLOCK));
    }

    [Fact]
    public void Bundles_are_weighed_as_at_the_dust_box_and_credited_to_it_as_they_go_in()
    {
        using var t = new CartFixture();
        t.Customer.Load(3, 10);
        t.Cart.HitArea(true);
        // Within 12 frames (0.2 s) all three bundles are in, but the cart has not left. The shares
        // are 10 / 3 = 3, then 7 / 2 = 3, then 4 / 1 = 4, and the box's count of 90 comes to 30 a
        // bundle.
        t.F.Step(12);
        Assert.Equal([3, 3, 4], t.Customer.Handed);
        Assert.Equal(CartCode.STATUS_OPEN, t.Cart.status);
        Assert.Equal((10, 90), (t.F.Box.weight, t.F.Box.count));
        Assert.Equal(3, t.Cart.cart_machine_stock);
        // Shown a moment later, as they land.
        Assert.Equal(0, t.Cart.objectCartMachineStock.Count(o => o!.ActiveSelf));
        t.F.Step(12);
        Assert.Equal(3, t.Cart.objectCartMachineStock.Count(o => o!.ActiveSelf));
    }

    [Fact]
    public void A_full_cart_leaves_with_64_bundles_and_the_rest_stays_in_the_backpack()
    {
        using var t = new CartFixture();
        // Of 70 bundles 64 fit, which leaves 6. The visit also ends although HitArea(false) was
        // never called, so in_area is false when the cart departs.
        t.Customer.Load(70, 700);
        t.Cart.HitArea(true);
        t.RunUntil(CartCode.STATUS_FORWARD, 6f);
        Assert.Equal(6, t.Customer.Stock);
        Assert.False(t.Cart.in_area);
        Assert.Equal(CartCode.CART_MACHINE_STOCK_MAX, t.Cart.cart_machine_stock);
    }

    [Fact]
    public void A_departure_is_reported_once_with_the_day_number_even_when_the_character_steps_back_in_meanwhile()
    {
        using var t = new CartFixture();
        var analytics = new RecordingAnalytics();
        t.F.Shell.Runtime.Services.Register<Mowlark.Engine.Platform.IAnalytics>(analytics);
        t.F.Game.gaCode = new SceneObject("GACode").AddComponent<GACode>();
        t.Customer.Load(1, 10);
        t.Cart.HitArea(true);
        // After 0.1 s the first bundle is in and the departure is pending. Coming back with a
        // second bundle must add to the same trip: two bundles aboard, one event.
        t.F.Step(6);
        t.Customer.Load(1, 10);
        t.Cart.HitArea(false);
        t.Cart.HitArea(true);
        t.RunUntil(CartCode.STATUS_FORWARD);
        // Other events may be recorded too, so the list is narrowed to day events. The number 1
        // matches the Day cell set by the dust box fixture.
        Assert.Equal(["day_event_lot_in_cart:stage_no_1"], analytics.Events.Where(e => e.StartsWith("day_event", StringComparison.Ordinal)));
        Assert.Equal(2, t.Cart.cart_machine_stock);
    }

    [Fact]
    public void Stepping_out_after_the_loading_began_does_not_stop_it()
    {
        using var t = new CartFixture();
        t.Customer.Load(5, 10);
        t.Cart.HitArea(true);
        // Two frames are enough for loading to begin. From then on the remaining bundles go in
        // even though the character has left.
        t.F.Step(2);
        t.Cart.HitArea(false);
        t.RunUntil(CartCode.STATUS_FORWARD);
        Assert.Equal(0, t.Customer.Stock);
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 2)]
    public void A_character_who_walked_into_a_riding_cart_is_served_on_its_return_unless_it_left(bool leaves, int stockLeft)
    {
        using var t = new CartFixture(30f);
        t.Customer.Load(1, 10);
        t.Cart.HitArea(true);
        t.RunUntil(CartCode.STATUS_FORWARD);
        t.Customer.Load(2, 20);
        // Entering during the ride loads nothing yet but is remembered. After the return both
        // bundles go in within half a second, unless HitArea(false) cancelled the visit on the way
        // back.
        t.Cart.HitArea(true);
        t.RunUntil(CartCode.STATUS_BACK);
        if (leaves) t.Cart.HitArea(false);
        t.RunUntil(CartCode.STATUS_OPEN);
        t.F.StepSeconds(0.5f);
        Assert.Equal(stockLeft, t.Customer.Stock);
    }

    [Fact]
    public void A_locked_cart_opens_its_window_when_the_character_walks_in_and_closes_it_when_it_walks_out()
    {
        using var t = new CartFixture(status: CartCode.STATUS_UNLOCK, use: 0);
        var g = t.F.Game;
        // Both spheres start 40 units away. The pet enters first and must not open the window,
        // since the trigger reacts to the body named MYSELF_INNER. The pet then stays inside, and
        // the window must still close when the character leaves.
        var pet = Bodies.Sphere("Pet", new Vector3(0, 1, -40));
        var me = Bodies.Sphere(TriggerRelayCode.MYSELF_INNER, new Vector3(0, 1, -40));
        t.F.Step(2);
        pet.Transform.Position = CartFixture.Start + new Vector3(0, 1, 0);
        // Physics needs frames to report the new overlap, so each move is followed by two steps
        // before anything is checked.
        t.F.Step(2);
        Assert.False(g.window_cart);
        me.Transform.Position = CartFixture.Start + new Vector3(0.5f, 1, 0);
        t.F.Step(2);
        Assert.True(g.window_cart);
        Assert.Equal(0, g.current_window_index);
        Assert.True(t.Cart.in_area);
        me.Transform.Position = new Vector3(0, 1, -40);
        t.F.Step(2);
        Assert.False(g.window_cart);
        Assert.False(t.Cart.in_area);
    }
}

public class RailTests
{
    /// <summary>
    /// Makes a cross-section of the tube: four children named A to D at the corners of a 2 by 2
    /// square, in order round it, at depth z.
    /// </summary>
    static SceneObject Section(string name, float z)
    {
        var o = new SceneObject(name);
        (string Corner, Vector3 At)[] corners = [("A", new(-1, 1, z)), ("B", new(1, 1, z)), ("C", new(1, -1, z)), ("D", new(-1, -1, z))];
        foreach (var (corner, at) in corners) new SceneObject(corner, o).Transform.Position = at;
        return o;
    }

    [Fact]
    public void A_segment_is_eight_loose_triangles_round_the_tube_in_the_fixed_order()
    {
        using var rt = new GameRuntime(new RuntimeOptions { Seed = 1 });
        var builder = new SceneObject("LeftMeshCreateCode").AddComponent<MeshCreateCode>();
        builder.setVecsCount(2);
        // Fills segment 1 of two. With 24 vertices to a segment it takes places 24 to 47, which is
        // the slice compared below.
        builder.addVecs(1, Section("go0", 0), Section("go1", 1));
        Vector3 V(string corner, int end) => corner switch
        {
            "A" => new(-1, 1, end), "B" => new(1, 1, end), "C" => new(1, -1, end), _ => new(-1, -1, end),
        };
        // Each key is an end (0 or 1) followed by a corner, so "1B" is corner B of the far
        // section. Three keys make a triangle, two triangles a side, and the order within a
        // triangle decides which way it faces.
        string order = "0A 1A 1B 0A 1B 0B 0D 1D 1A 0D 1A 0A 1D 0D 0C 1D 0C 1C 1C 0C 0B 1C 0B 1B";
        var expected = order.Split(' ').Select(k => V(k[1..], k[0] - '0')).ToArray();
        Assert.Equal(expected, builder.vecs[24..48]);
        Assert.Equal(48, builder.vecs_count);
        builder.createAndShowMesh();
        var mesh = builder.GetComponent<MeshRenderer>()!.Mesh!;
        // The indices simply count up because triangles share no vertices; corners are repeated
        // instead.
        Assert.Equal(Enumerable.Range(0, 48).Select(i => (uint)i), mesh.Indices);
    }

    /// <summary>
    /// Reach is segments times step, held to the end of the path: 40 x 0.025 = 1, while 30 x 0.05 =
    /// 1.5 is cut to 1 and still makes 30 segments. Without properties the rails cover 0.9, or 18
    /// of the 20 units.
    /// </summary>
    [Theory]
    [InlineData(null, null, 30, 0.9f)]
    [InlineData("40", "0.025", 40, 1f)]
    [InlineData("30", "0.05", 30, 1f)]
    public void The_rails_cover_the_path_up_to_max_times_step(string? max, string? step, int segments, float reach)
    {
        var layout = new LayoutObject
        {
            Name = "Cart0", Kind = LayoutKinds.CART,
            Points = [CartFixture.Start, CartFixture.Start + new Vector3(0, 0, 10), CartFixture.Start + new Vector3(0, 0, 20)],
        };
        if (max != null) layout.Props["rail_max"] = max;
        if (step != null) layout.Props["rail_step"] = step;
        using var t = new CartFixture(layout: layout);
        var rail = t.Cart.SceneObject.Find("Rail")!;
        foreach (var side in new[] { "LeftMeshCreateCode", "RightMeshCreateCode" })
        {
            var builder = rail.Find(side)!.GetComponent<MeshCreateCode>()!;
            Assert.Equal(segments * MeshCreateCode.SEGMENT_VERTICES, builder.vecs_count);
            var mesh = builder.GetComponent<MeshRenderer>()!.Mesh!;
            // Mesh positions are local to the builder, so they are taken to world space before
            // being compared with the path.
            var world = mesh.Positions.Select(p => builder.Transform.TransformPoint(p)).ToArray();
            Assert.Equal(CartFixture.Start.Z, world.Min(p => p.Z), 1);
            Assert.Equal(CartFixture.Start.Z + 20 * reach, world.Max(p => p.Z), 1);
        }
        Assert.Null(rail.Find("Current"));
    }
}

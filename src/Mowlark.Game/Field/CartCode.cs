/*
 * Runs one cart as a state machine: locked, open for loading, riding out, riding back, then open
 * or locked again. Setup puts it in its starting state, and the trigger reports the character
 * through HitArea, which opens the unlock window or starts loading. Update moves bundles over one
 * by one and advances the ride; short routines delay the departure and the showing of each bundle.
 * Two counters describe the load, one for bundles accepted and one for bundles already visible,
 * and Refresh draws the slots and the padlock from them and the status.
 */
using System.Collections;
using System.Numerics;
using Mowlark.Engine;

namespace Mowlark.Game;

/// <summary>
/// A cart on its rail: a second selling point. Bundles dropped in are credited to the day's dust box at once;
/// the filled cart rides to the far end of its path, empties and comes back.
/// </summary>
public class CartCode : Component
{
    public const int STATUS_NULL = 0;
    public const int STATUS_UNLOCK = 1000;
    public const int STATUS_OPEN = 2000;
    public const int STATUS_FORWARD = 3000;
    public const int STATUS_BACK = 4000;
    public const int CART_MACHINE_STOCK_MAX = 64;
    /// <summary>
    /// In path units per second, turned into a fraction by the path's length: 150 units take 2 s
    /// out and 0.75 s back.
    /// </summary>
    public const float CART_MACHINE_FORWARD_SPEED = 75.0f;
    public const float CART_MACHINE_BACK_SPEED = 200.0f;

    /// <summary>The day table's use value of a cart that runs for good; its first trip turns it into 9998.</summary>
    public const int USE_FIRST_TRIP = 9999;
    public const int USE_RIDDEN = 9998;

    const float LOAD_STEP = 0.05f;
    const float DEPART_WAIT = 0.5f;
    const float STOCK_LATE_WAIT = 0.3f;
    const float STOCK_COLUMN_STEP = 0.5f;
    const int STOCK_COLUMNS = 4;

    public int index;
    public int status;
    public int use;
    /// <summary>
    /// Means the character is present while the cart is locked or riding. While it is open it means
    /// loading is under way, and UpdateLoading clears it, not the character leaving.
    /// </summary>
    public bool in_area;
    public float in_area_timer;
    public int cart_machine_stock;
    /// <summary>
    /// Trails cart_machine_stock by the bundles still flying in; a slot is drawn only when it lies
    /// below both counters.
    /// </summary>
    public int cart_machine_stock_late;
    /// <summary>
    /// Types by slot, meaningful below cart_machine_stock; entries above it may be left over from
    /// an earlier trip.
    /// </summary>
    public int[] cart_machine_stock_type = new int[CART_MACHINE_STOCK_MAX];
    /// <summary>
    /// Position along the path, 0 at the loading end and 1 at the far end.
    /// </summary>
    public float normalized_travel;
    /// <summary>
    /// Path length read once in Setup, so a path changed later needs another Setup.
    /// </summary>
    public float load_len;

    /// <summary>The moving cart; it carries the path follower over the rail's spline.</summary>
    public SceneObject? objectCartMachine;
    public SceneObject?[] objectCartMachineStockOffset = new SceneObject?[STOCK_COLUMNS];
    public SceneObject?[] objectCartMachineStock = new SceneObject?[CART_MACHINE_STOCK_MAX];
    /// <summary>The padlock sign shown while the cart waits to be unlocked.</summary>
    public SceneObject? objectLock;

    public GameCode? gameCode;
    public DataCode? dataCode;

    /// <summary>Who hands the cart bundles; null serves the character. Tests bring their own.</summary>
    public IDustBoxCustomer? customer;

    bool bundlesMade;
    /// <summary>
    /// True during the wait between the last bundle and the start of the ride.
    /// </summary>
    bool departing;

    SplineFollower? Follower => objectCartMachine?.GetComponent<SplineFollower>();

    protected override void Awake()
    {
        gameCode ??= GameCode.Find(Runtime);
        dataCode ??= gameCode?.dataCode ?? Runtime.Scenes.FindObject("DataCode")?.GetComponent<DataCode>();
    }

    protected override void Start() => MakeBundles();

    MainCode? Main => gameCode?.mainCode;
    int Day => Main?.data_day_index ?? 0;

    public void Setup(int _index, int _status, int _use)
    {
        // Setup and Start both ask for the bundles, whichever runs first makes them; here they
        // must exist before Refresh sets their visibility.
        MakeBundles();
        index = _index;
        status = _status;
        use = _use;
        in_area = false;
        in_area_timer = 0f;
        normalized_travel = 0f;
        departing = false;
        load_len = Follower?.Path?.Length ?? 0f;
        Follower?.SetNormalizedPosition(0f);
        Refresh();
    }

    public void HitArea(bool _flag)
    {
        if (status == STATUS_UNLOCK)
        {
            in_area = _flag;
            if (_flag) OpenWindowCart(index);
            else if (gameCode is { window_cart: true }) CloseWindowCart();
            return;
        }
        if (_flag)
        {
            // A repeated entry must not reset the timer. The first entry sets it to zero, so the
            // first bundle moves on the next update. Entering while the cart rides is remembered,
            // and loading starts on its return unless the character has left.
            if (in_area) return;
            in_area = true;
            in_area_timer = 0f;
        }
        // A loading that has begun goes on after the character steps away.
        else if (status != STATUS_OPEN)
        {
            in_area = false;
        }
    }

    public void OpenWindowCart(int _index) => gameCode?.OpenWindowCart(true, _index);

    public void CloseWindowCart()
    {
        // Closing the window on an unlocked cart leaves in_area alone, so a loading in progress is
        // not stopped.
        if (status == STATUS_UNLOCK) in_area = false;
        gameCode?.OpenWindowCart(false, -1);
    }

    public void ChangeStatus(int _status)
    {
        status = _status;
        Refresh();
    }

    protected override void Update()
    {
        float dt = Runtime.Clock.DeltaTime;
        // Loading pauses outside play, but a ride under way goes on.
        if (status == STATUS_OPEN && in_area && gameCode is { state: GameCode.STATE_PLAY }) UpdateLoading(dt);
        if (status is STATUS_FORWARD or STATUS_BACK) UpdateRiding(dt);
    }

    void UpdateLoading(float dt)
    {
        var who = Customer();
        if (who != null && who.CheckHaveStock() && cart_machine_stock < CART_MACHINE_STOCK_MAX)
        {
            in_area_timer -= dt;
            if (in_area_timer > 0f) return;
            // Set afresh, not added to, so at most one bundle moves per frame and a full load of
            // 64 takes at least about 3 s.
            in_area_timer = LOAD_STEP;
            LoadOne(who);
            return;
        }
        // Reached when the cart is full or there is nobody or nothing to load from. The character
        // has to enter again to load more, and an empty cart stays where it is.
        in_area = false;
        if (cart_machine_stock > 0) Depart();
    }

    IDustBoxCustomer? Customer()
    {
        if (customer != null) return customer;
        if (gameCode?.myselfCode is { } m && Main is { } main) customer = new MyselfCustomer(m, main);
        return customer;
    }

    /// <summary>One bundle from the character into the cart, weighed as the dust box weighs it.</summary>
    void LoadOne(IDustBoxCustomer who)
    {
        int stock = who.Stock;
        // Integer share of what is left, so nothing is lost to rounding: weight 10 in 3 bundles
        // goes over as 3, 3 and 4.
        int bundleWeight = stock == 0 ? 0 : who.Weight / stock;
        int bundleCount = dataCode?.GetDataDay_LotProduction(Day, 0) ?? 0;
        // Type and position of the top bundle are read before RemoveStock, which changes the stock
        // they are looked up by.
        int type = who.StockType(stock);
        var from = who.GetStockTransform(stock);
        who.RemoveStock();
        who.RemoveWeight(bundleWeight);
        // The flight's target is the next free slot, so it must be looked up before
        // AddCartMachineStock raises the counter; afterwards it would be one slot too high.
        if (GetCartMachineStockTransform(cart_machine_stock) is { } to && from != null)
            gameCode?.airCode?.SetAirWorld(AirCode.AIR_SUPER_TYPE_STOCK, type, from, to);
        AddCartMachineStock(type);
        gameCode?.dustBoxCode?.AddWeightWithCount(bundleWeight, bundleCount);
    }

    void Depart()
    {
        // Stepping back in during the half second before leaving loads more, but the cart leaves once.
        if (departing) return;
        departing = true;
        gameCode?.gaCode?.DayEvent("day_event_lot_in_cart", dataCode?.GetDataDay_Day(Day) ?? Day + 1);
        StartRoutine(DepartRoutine());
    }

    IEnumerator DepartRoutine()
    {
        yield return new WaitSeconds(DEPART_WAIT);
        departing = false;
        // The status may have changed during the wait, for example through Setup; then the cart
        // must not leave.
        if (status == STATUS_OPEN) ChangeStatus(STATUS_FORWARD);
    }

    void UpdateRiding(float dt)
    {
        if (status == STATUS_FORWARD)
        {
            normalized_travel += Step(dt, CART_MACHINE_FORWARD_SPEED);
            // The comparison is strict, which is why Step returns 1.01 for a path without length:
            // one frame gives 1.01 on the way out and -0.01 on the way back.
            if (normalized_travel > 1f)
            {
                normalized_travel = 1f;
                DeleteCartMachineStock();
                status = STATUS_BACK;
            }
        }
        else
        {
            normalized_travel -= Step(dt, CART_MACHINE_BACK_SPEED);
            if (normalized_travel < 0f)
            {
                normalized_travel = 0f;
                Arrive();
            }
        }
        // Applied after the clamping above, so the follower gets a value between 0 and 1.
        Follower?.SetNormalizedPosition(normalized_travel);
    }

    /// <summary>Path fraction for one frame; a path without length is crossed at once instead of dividing by zero.</summary>
    float Step(float dt, float speed) => load_len > 0f ? dt * speed / load_len : 1.01f;

    void Arrive()
    {
        int day = Day;
        // A use of 9999 becomes 9998 and is saved, then falls through to the open state, as does
        // any other value but 0.
        if (use == USE_FIRST_TRIP)
        {
            use = USE_RIDDEN;
            if (Main is { } m) m.data_status_cart_use[day, index] = use;
        }
        if (use == 0)
        {
            // At 0 the cart's use is spent: the day table's value is restored for the next unlock,
            // and the locked state is saved so that it outlasts this object.
            use = dataCode?.GetDataDay_CartUseList(day, index) ?? 0;
            if (Main is { } m)
            {
                m.data_status_cart[day, index] = 0;
                m.data_status_cart_use[day, index] = use;
            }
            status = STATUS_UNLOCK;
        }
        else
        {
            status = STATUS_OPEN;
        }
        Refresh();
    }

    public void AddCartMachineStock(int _type)
    {
        // A full cart ignores the bundle, which keeps the index below inside the arrays.
        if (cart_machine_stock >= CART_MACHINE_STOCK_MAX) return;
        cart_machine_stock_type[cart_machine_stock] = _type;
        cart_machine_stock += 1;
        StartRoutine(AddStockLate());
        Refresh();
    }

    /// <summary>
    /// One routine runs per bundle, and several overlap because bundles arrive faster than the 0.3
    /// s delay; each raises the visible count by one.
    /// </summary>
    IEnumerator AddStockLate()
    {
        yield return new WaitSeconds(STOCK_LATE_WAIT);
        // The far end may have emptied the cart in the meantime.
        if (cart_machine_stock_late < cart_machine_stock) cart_machine_stock_late += 1;
        Refresh();
    }

    public Transform? GetCartMachineStockTransform(int _stock) =>
        (uint)_stock < CART_MACHINE_STOCK_MAX ? objectCartMachineStock[_stock]?.Transform : null;

    public void DeleteCartMachineStock()
    {
        // Both counters drop together. Routines still waiting then find 0 < 0 and add nothing.
        cart_machine_stock = 0;
        cart_machine_stock_late = 0;
        Refresh();
    }

    public void Refresh()
    {
        for (int i = 0; i < CART_MACHINE_STOCK_MAX; i++)
        {
            if (objectCartMachineStock[i] is not { } o) continue;
            // With 5 accepted and 3 landed, slots 0 to 2 show. The mesh is set again each time
            // because a slot may hold another type on the next trip.
            bool show = i < cart_machine_stock && i < cart_machine_stock_late;
            o.SetActive(show);
            if (show && o.GetComponent<MeshRenderer>() is { } r) r.Mesh = StockMesh(cart_machine_stock_type[i]);
        }
        objectLock?.SetActive(status == STATUS_UNLOCK);
    }

    Mesh StockMesh(int type)
    {
        var meshes = gameCode?.meshStockType;
        // Types outside the game's mesh table, or a missing table, fall back to the dust box's own
        // bundle mesh.
        return meshes != null && (uint)type < (uint)meshes.Length ? meshes[type] : DustBoxPrefab.BundleMesh(type);
    }

    /// <summary>The 64 bundle objects: four columns in the cart, half a unit per layer.</summary>
    void MakeBundles()
    {
        // Without a cart object the flag stays unset, so a later call can still make the bundles.
        if (bundlesMade || objectCartMachine == null) return;
        bundlesMade = true;
        for (int i = 0; i < CART_MACHINE_STOCK_MAX; i++)
        {
            if (objectCartMachineStock[i] != null) continue;
            var anchor = objectCartMachineStockOffset[i % STOCK_COLUMNS];
            var o = new SceneObject("Stock" + i, objectCartMachine);
            if (anchor != null)
            {
                // Integer division comes first: bundle 9 goes to column 1, layer 2, which is 1.0
                // above its anchor.
                o.Transform.Position = anchor.Transform.Position + anchor.Transform.Up * (i / STOCK_COLUMNS * STOCK_COLUMN_STEP);
                o.Transform.Rotation = anchor.Transform.Rotation;
            }
            o.AddComponent<MeshRenderer>().Mesh = DustBoxPrefab.BundleMesh(0);
            o.SetActive(false);
            objectCartMachineStock[i] = o;
        }
    }
}

/// <summary>The cart's loading trigger.</summary>
public sealed class CartTriggerCode : TriggerRelayCode
{
    /// <summary>
    /// Has to be linked to a cart; without one, entering and leaving do nothing.
    /// </summary>
    public CartCode? cartCode;

    protected override void Enter() => cartCode?.HitArea(true);
    protected override void Exit() => cartCode?.HitArea(false);
}

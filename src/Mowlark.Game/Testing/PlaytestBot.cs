using System.Globalization;
using System.Numerics;
using Mowlark.Engine;
using Mowlark.Engine.UI;
using Verdix;

namespace Mowlark.Game.Testing;

/// <summary>How the bot's hand reaches the game.</summary>
public enum BotSteering
{
    /// <summary>A finger drag from a fixed point of the screen (headless runs; the touch players use).</summary>
    Drag,
    /// <summary>The stick direction of the input state (the desktop window, where the mouse owns the pointer).</summary>
    Stick,
    /// <summary>The keyboard alone: the walking keys, HUD keys, and the focus and Enter in windows.</summary>
    Keys,
}

/// <summary>What the bot did so far.</summary>
public sealed class PlaytestReport
{
    public float GameSeconds { get; internal set; }
    public int Cut { get; internal set; }
    public int LotsTaken { get; internal set; }
    public int BundlesSold { get; internal set; }
    public int DropsTaken { get; internal set; }
    public int Upgrades { get; internal set; }
    public bool Cleared { get; internal set; }
    public float? ClearedAtSeconds { get; internal set; }
    public List<string> Actions { get; } = new();
    /// <summary>Game seconds at which each day number was seen cleared, in the order played.</summary>
    public Dictionary<int, float> DaysCleared { get; } = new();

    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"game time {GameSeconds:0.0} s{(ClearedAtSeconds is { } c ? $", cleared at {c:0.0} s" : "")}: cut {Cut}, lots {LotsTaken}, " +
        $"sold {BundlesSold} bundles, drops {DropsTaken}, upgrades {Upgrades}");
}

/// <summary>One thing the bot may want to do; the first behaviour with a wish wins the frame.</summary>
public interface IBotBehaviour
{
    string Name { get; }
    /// <summary>A world point to walk to, <see cref="PlaytestBot.Stand"/> to stay, or null when this behaviour has nothing to do.</summary>
    Vector3? Decide(PlaytestBot bot);
}

/// <summary>
/// A player that mows, sells, picks up and upgrades through the game's own input: a finger drag
/// (or the stick) and taps on UI buttons. Runs as a frame system before the controllers update,
/// so it sees the world as the player would and its input is read in the same frame. New goals
/// (travelling on, carts, ...) go into <see cref="Behaviours"/>.
/// </summary>
public sealed partial class PlaytestBot : IFrameSystem
{
    /// <summary>A decision to stand still (release the finger).</summary>
    public static readonly Vector3 Stand = new(float.NaN);

    readonly GameRuntime runtime;
    bool held;
    Vector2 dragAnchor;
    int lastStock = -1;
    int lastCount = -1;
    int lastUpgradeSum = -1;
    int lastDrops = -1;
    float stuckTimer;
    float dodgeTimer;
    Vector3 dodgeDirection;
    Vector3 lastPosition;
    readonly MoveSceneTap moveScene = new();
    float nextStatus;
    /// <summary>The point the bot last walked at, for the stall log.</summary>
    Vector3 heading;

    public PlaytestBot(GameRuntime runtime, BotSteering steering = BotSteering.Drag)
    {
        this.runtime = runtime;
        Steering = steering;
        if (steering == BotSteering.Keys) Keyboard = new KeyboardHand(runtime);
        Behaviours =
        [
            new CloseAdsBehaviour(),
            new CloseNewSkinBehaviour(),
            new ClaimRequestsBehaviour(),
            new TravelBehaviour(),
            new RotatePuzzleBehaviour(),
            new ZoneBehaviour(),
            new BoothBehaviour(),
            new PetHouseBehaviour(),
            new BuyUpgradesBehaviour(),
            new CartBehaviour(),
            new TutorialBehaviour(),
            new SellBehaviour(),
            new ItemBehaviour(),
            new DiscoveryBehaviour(),
            new EnergyBehaviour(),
            new BushBehaviour(),
            new PickUpDropsBehaviour(),
            new PickUpBoothDropsBehaviour(),
            new PickUpLotsBehaviour(),
            new MowBehaviour(),
            new SellBehaviour { EvenWhenNotFull = true },
            new PickUpDropsBehaviour { WhenIdle = true },
            new PickUpBoothDropsBehaviour { WhenIdle = true },
        ];
    }

    public BotSteering Steering { get; }
    /// <summary>The keyboard the bot plays with in <see cref="BotSteering.Keys"/>; null otherwise.</summary>
    public KeyboardHand? Keyboard { get; }
    public List<IBotBehaviour> Behaviours { get; }
    public PlaytestReport Report { get; } = new();
    public GameRuntime Runtime => runtime;
    public string? CurrentBehaviour { get; private set; }
    /// <summary>Set to pause the bot (its finger is lifted).</summary>
    public bool Paused { get; set; }

    /// <summary>Adds the bot to the runtime's frame systems (before physics and the controllers).</summary>
    public static PlaytestBot Install(GameRuntime runtime, BotSteering steering = BotSteering.Drag) =>
        runtime.AddSystem(FramePhase.EarlyUpdate, new PlaytestBot(runtime, steering));

    public GameCode? Game => runtime.Scenes.FindObject("GameCode")?.GetComponent<GameCode>();

    public bool IsPlaying => Game is { } g && g.state == GameCode.STATE_PLAY && g.myselfCode != null && g.mainCode != null;

    public Vector3 PlayerPosition
    {
        get
        {
            var m = Game!.myselfCode;
            return (m.objectMyselfInner ?? m.SceneObject).Transform.Position;
        }
    }

    public int Day => Game!.mainCode.data_day_index;

    /// <summary>The backpack's room: the character's effective capacity, else the HUD's.</summary>
    public int Capacity
    {
        get
        {
            var g = Game!;
            int c = g.myselfCode.GetCapacity();
            return c > 0 ? c : g.GetHudCapacity();
        }
    }

    public void Log(string action) =>
        Report.Actions.Add(string.Create(CultureInfo.InvariantCulture, $"{Report.GameSeconds:0.0}s {action}"));

    public void Step(GameRuntime rt, float deltaTime, float unscaledDeltaTime)
    {
        Keyboard?.BeginFrame();
        if (!IsPlaying)
        {
            ConsentAnswer.Step(this);
            Release();
            moveScene.Step(this, unscaledDeltaTime);
            return;
        }
        var g = Game!;
        Report.GameSeconds += deltaTime;
        Track(g);
        StepBalance(g, deltaTime);
        if (Paused)
        {
            Release();
            return;
        }
        Vector3? target = null;
        CurrentBehaviour = null;
        // The watchdog looks at the goal that led the frame before.
        if (Watch(g, deltaTime)) return;
        inCharge = null;
        foreach (var b in Behaviours)
        {
            if (IsSuspended(b)) continue;
            target = b.Decide(this);
            if (target == null) continue;
            CurrentBehaviour = b.Name;
            inCharge = b;
            break;
        }
        Balance.Doing(CurrentBehaviour, deltaTime);
        walking = target is { } w && !float.IsNaN(w.X);
        if (Report.GameSeconds >= nextStatus)
        {
            nextStatus = Report.GameSeconds + 60f;
            var at = PlayerPosition;
            Log(string.Create(CultureInfo.InvariantCulture, $"status: {CurrentBehaviour ?? "idle"} at {at.X:0.0}, {at.Z:0.0}, stock {g.myselfCode.stock}"));
        }
        if (target is not { } t || float.IsNaN(t.X))
        {
            Release();
            stuckTimer = 0;
            return;
        }
        var pos = PlayerPosition;
        t = DustBoxRoute.Next(g.objectDustBox, pos, t);
        t = GateRoute.Next(GateRoute.Pens(g), pos, t, Solids(g));
        heading = t;
        var to = t - pos;
        to.Y = 0;
        if (to.LengthSquared() < 0.04f)
        {
            Release();
            return;
        }
        var dir = Vector3.Normalize(to);
        dir = AroundTutorialEnergy(g, pos, dir);
        // Walking into a wall: side-step for a moment.
        float moved = Vector2.Distance(new(pos.X, pos.Z), new(lastPosition.X, lastPosition.Z));
        lastPosition = pos;
        if (dodgeTimer > 0)
        {
            dodgeTimer -= deltaTime;
            dir = dodgeDirection;
        }
        else if (held && moved < 0.002f)
        {
            stuckTimer += deltaTime;
            if (stuckTimer > 1.5f)
            {
                stuckTimer = 0;
                dodgeTimer = 0.8f;
                float side = rt.Random.Value < 0.5f ? 1f : -1f;
                dodgeDirection = Vector3.Normalize(new Vector3(-dir.Z * side, 0, dir.X * side) - dir * 0.3f);
                // A drag that began over a UI panel is ignored until the finger lifts: lift it first, then side-step.
                if (Steering == BotSteering.Drag)
                {
                    Release();
                    return;
                }
                dir = dodgeDirection;
            }
        }
        else stuckTimer = 0;
        SteerWorld(dir);
    }

    /// <summary>
    /// Before the tutorial asks for them, the energy spots are walked round (a pickup homes in from a couple of
    /// metres), so a newcomer's steps come in the tutorial's order.
    /// </summary>
    static Vector3 AroundTutorialEnergy(GameCode g, Vector3 pos, Vector3 dir)
    {
        if (g.CurrentDayNumber > 2 || g.CurrentTutoStep() is not (1 or 2 or 4 or 5)) return dir;
        foreach (var e in g.objectEnergy)
        {
            if (e is not { IsDestroyed: false, ActiveInHierarchy: true }) continue;
            var away = pos - e.Transform.Position;
            away.Y = 0;
            float d = away.Length();
            if (d > 3.4f || d < 1e-3f || Vector3.Dot(dir, away) > 0) continue;
            // Along the circle round the pickup, on the side the walk was already leaning to.
            var side = new Vector3(-away.Z, 0, away.X) / d;
            if (Vector3.Dot(side, dir) < 0) side = -side;
            return Vector3.Normalize(side + away / d * 0.3f);
        }
        return dir;
    }

    void Track(GameCode g)
    {
        int day = g.mainCode.data_day_index;
        Report.Cut = g.GetGrassCuttedTotalCount(day);
        int stock = g.myselfCode.stock;
        if (lastStock >= 0 && stock > lastStock) Report.LotsTaken += stock - lastStock;
        lastStock = stock;
        int count = g.mainCode.data_status_dustbox_count[day];
        int perLot = Math.Max(1, g.dataCode.GetDataDay_LotProduction(day, 0));
        if (lastCount >= 0 && count > lastCount) Report.BundlesSold += (count - lastCount + perLot - 1) / perLot;
        lastCount = count;
        int ups = g.mainCode.data_power_index + g.mainCode.data_spin_index + g.mainCode.data_capacity_index;
        if (lastUpgradeSum >= 0 && ups > lastUpgradeSum)
        {
            Report.Upgrades += ups - lastUpgradeSum;
            Log($"upgraded to power {g.mainCode.data_power_index}, spin {g.mainCode.data_spin_index}, capacity {g.mainCode.data_capacity_index}");
        }
        lastUpgradeSum = ups;
        int drops = g.CheckCreatedDrop();
        if (lastDrops >= 0 && drops < lastDrops) Report.DropsTaken += lastDrops - drops;
        lastDrops = drops;
        if (!Report.Cleared && g.mainCode.data_continue[day] == 2)
        {
            Report.Cleared = true;
            Report.ClearedAtSeconds = Report.GameSeconds;
            Log("day cleared");
        }
        if (g.mainCode.data_continue[day] == 2 && !Report.DaysCleared.ContainsKey(day + 1))
        {
            Report.DaysCleared[day + 1] = Report.GameSeconds;
            Log($"day {day + 1} cleared");
        }
    }

    /// <summary>Steers along a ground direction: the steering maps screen x to world x and screen y to world z.</summary>
    public void SteerWorld(Vector3 worldDirection)
    {
        var screen = new Vector2(worldDirection.X, worldDirection.Z);
        if (screen.LengthSquared() < 1e-8f) return;
        SteerScreen(Vector2.Normalize(screen));
    }

    /// <summary>Pushes the finger (or stick) towards a screen direction (x right, y up).</summary>
    public void SteerScreen(Vector2 direction)
    {
        var input = runtime.Input;
        if (Steering == BotSteering.Stick)
        {
            input.StickDirection = direction;
            held = true;
            return;
        }
        if (Keyboard != null)
        {
            Keyboard.Walk(direction);
            held = true;
            return;
        }
        float h = input.ScreenHeight;
        if (!held)
        {
            dragAnchor = new Vector2(input.ScreenWidth * 0.5f, h * 0.35f);
            input.SetPointer(true, dragAnchor);
            held = true;
            return;
        }
        input.SetPointer(true, dragAnchor + direction * h * 0.1f);
    }

    public void Release()
    {
        if (!held) return;
        held = false;
        if (Steering == BotSteering.Stick) runtime.Input.StickDirection = Vector2.Zero;
        else if (Keyboard != null) Keyboard.Release();
        else runtime.Input.SetPointer(false, dragAnchor);
    }

    /// <summary>Parcels lying on the field that came from a source (0 the dust box, 1 the booth).</summary>
    public static int DropsFrom(GameCode g, int source)
    {
        int day = g.mainCode.data_day_index;
        int n = 0;
        for (int s = 0; s < GameCode.CREATE_DROP_MAX; s++)
            if (g.mainCode.data_status_drop[day, s] == 1 && g.mainCode.data_status_drop_type[day, s] == source) n++;
        return n;
    }

    /// <summary>Taps a UI object through the input dispatcher, as a finger would; false when nothing took the tap.</summary>
    public bool Tap(SceneObject ui)
    {
        if (!ui.ActiveInHierarchy) return false;
        if (Keyboard != null) return Keyboard.Press(ui);
        try
        {
            return UiInputDispatcher.For(runtime).Tap(ui.Path);
        }
        catch (ArgumentException)
        {
            return false;
        }
    }

    /// <summary>The nearest standing blade of the field's grass patches, sampled sparsely.</summary>
    public Vector3? NearestStandingGrass(Vector3 from, IReadOnlyList<Vector3>? skip = null)
    {
        var g = Game!;
        Vector3? best = null;
        float bestD = float.MaxValue;
        IEnumerable<GrassTemplate> patches = g.objectField != null
            ? g.objectField.GetComponentsInChildren<GrassTemplate>()
            : g.SceneObject.Scene.Roots.SelectMany(r => r.GetComponentsInChildren<GrassTemplate>());
        var pens = GateRoute.Pens(g);
        foreach (var patch in patches)
        {
            if (patch._grassSimulator is not { } sim || sim.IsDisposed) continue;
            var blades = sim.Grasses;
            int stride = Math.Max(1, blades.Length / 800);
            for (int i = 0; i < blades.Length; i += stride)
            {
                // Enabled 0 marks a blade whose cut has finished.
                if (blades[i].Enabled == 0) continue;
                var p = patch.Transform.TransformPoint(blades[i].BaseRoot);
                if (skip != null && skip.Any(q => Vector3.DistanceSquared(q, p) < 0.25f)) continue;
                if (!GateRoute.Reachable(pens, p)) continue;
                float d = Vector3.DistanceSquared(p, from);
                if (d < bestD)
                {
                    bestD = d;
                    best = p;
                }
            }
        }
        return best;
    }
}

/// <summary>Carries a full backpack to the dust box and stays on the pad until it is empty.</summary>
public sealed class SellBehaviour : IBotBehaviour
{
    bool selling;
    float outTimer;

    public bool EvenWhenNotFull { get; init; }
    public string Name => EvenWhenNotFull ? "sell the rest" : "sell";

    public Vector3? Decide(PlaytestBot bot)
    {
        var g = bot.Game!;
        var box = g.dustBoxCode;
        if (box == null || g.objectDustBox == null) return null;
        int stock = g.myselfCode.stock;
        if (stock == 0)
        {
            if (selling) bot.Log("sold the backpack");
            selling = false;
            return null;
        }
        var pad = g.objectDustBox.Find("DustBoxTrigger")?.Transform.Position
                  ?? g.objectDustBox.Transform.Position + g.objectDustBox.Transform.Forward * 3f;
        var pos = bot.PlayerPosition;
        // A half-full backpack is emptied in passing: the walk back later would cost more.
        bool passing = stock * 2 >= bot.Capacity && Vector2.Distance(new(pos.X, pos.Z), new(pad.X, pad.Z)) < 4f;
        if (!selling && (stock >= bot.Capacity || EvenWhenNotFull || passing)) selling = true;
        if (!selling) return null;
        // A served visit ended with bundles left (transporter full): step off the pad and on again.
        if (outTimer > 0)
        {
            outTimer -= bot.Runtime.Clock.DeltaTime;
            return pad + g.objectDustBox.Transform.Forward * 4f;
        }
        bool onPad = Vector2.Distance(new(pos.X, pos.Z), new(pad.X, pad.Z)) < 0.8f;
        if (onPad && !box.in_area && !box.ignore_transporter)
        {
            outTimer = 0.8f;
            return pad + g.objectDustBox.Transform.Forward * 4f;
        }
        return onPad ? PlaytestBot.Stand : pad;
    }
}

/// <summary>Goes to the upgrade spot when money or energy buys a row, and taps its payment buttons.</summary>
public sealed class BuyUpgradesBehaviour : IBotBehaviour
{
    float cooldown;
    float waiting;
    float backOff;
    int failedAt = -1;

    public string Name => "upgrade";

    public Vector3? Decide(PlaytestBot bot)
    {
        var g = bot.Game!;
        if (g.objectUpgrade == null) return null;
        cooldown -= bot.Runtime.Clock.DeltaTime;
        int wallet = g.mainCode.data_money * 1000 + g.mainCode.data_energy;
        if (failedAt == wallet || !Affordable(g))
        {
            // Nothing to buy: a window left open (it keeps steering off) is closed as a player would.
            if (!g.window_upgrade || g.objectUIWindowUpgrade?.Find("mat/BtnClose") is not { } close) return null;
            if (cooldown > 0) return PlaytestBot.Stand;
            cooldown = 0.5f;
            bot.Log(bot.Tap(close) ? "closed the upgrade window" : "could not tap the upgrade window's close button");
            return PlaytestBot.Stand;
        }
        if (g.window_upgrade && g.objectUIWindowUpgrade is { } w)
        {
            if (cooldown > 0) return PlaytestBot.Stand;
            cooldown = 0.3f;
            foreach (var row in new[] { 0, 2, 1 })
            {
                foreach (var name in new[] { "BtnEnergy", "BtnMoney" })
                {
                    if (w.Find("Item" + row + "/" + name) is not { } button || !button.ActiveInHierarchy) continue;
                    if (button.GetComponent<Button>() is { IsInteractable: false }) continue;
                    if (bot.Tap(button))
                    {
                        bot.Log($"tapped {name} of row {row}");
                        return PlaytestBot.Stand;
                    }
                }
            }
            // Nothing more to buy with this wallet.
            failedAt = wallet;
            return PlaytestBot.Stand;
        }
        var spot = g.objectUpgrade.Transform.Position;
        float dt = bot.Runtime.Clock.DeltaTime;
        // The window opens on entering the spot; standing on it after it closed needs a step off and on.
        if (backOff > 0)
        {
            backOff -= dt;
            return spot + new Vector3(0, 0, 4f);
        }
        var pos = bot.PlayerPosition;
        if (Vector2.Distance(new(pos.X, pos.Z), new(spot.X, spot.Z)) < 1.2f)
        {
            waiting += dt;
            if (waiting > 0.8f)
            {
                waiting = 0;
                backOff = 0.8f;
            }
        }
        else waiting = 0;
        return spot;
    }

    static bool Affordable(GameCode g)
    {
        var m = g.mainCode;
        var d = g.dataCode;
        int dayNumber = d.GetDataDay_Day(m.data_day_index);
        bool power = m.data_energy >= Math.Max(1, d.GetDataPlayer0_PowerUseEnergy(m.data_power_index))
                     && d.GetDataPlayer0_PowerLimitDay(m.data_power_index) <= dayNumber;
        bool spin = m.data_money >= Math.Max(1, d.GetDataPlayer0_SpinMoney(m.data_spin_index))
                    && d.GetDataPlayer0_SpinLimitDay(m.data_spin_index) <= dayNumber;
        bool capacity = m.data_money >= Math.Max(1, d.GetDataPlayer0_CapacityMoney(m.data_capacity_index))
                        && d.GetDataPlayer0_CapacityLimitDay(m.data_capacity_index) <= dayNumber;
        return power || spin || capacity;
    }
}

/// <summary>Collects lots that fell on the field while the backpack was full.</summary>
public sealed class PickUpLotsBehaviour : IBotBehaviour
{
    /// <summary>A lot still lying there after this long of walking to it is out of reach (behind a stall, in a corner).</summary>
    const float GiveUpSeconds = 8f;

    SceneObject? chasing;
    float chased;
    readonly HashSet<SceneObject> unreachable = [];

    public string Name => "pick up lots";

    public Vector3? Decide(PlaytestBot bot)
    {
        var g = bot.Game!;
        if (g.myselfCode.stock >= bot.Capacity) return null;
        var pos = bot.PlayerPosition;
        SceneObject? best = null;
        float bestD = 400f;
        foreach (var lot in g.objectLot)
        {
            if (lot == null || lot.IsDestroyed || !lot.ActiveInHierarchy || unreachable.Contains(lot)) continue;
            float d = Vector3.DistanceSquared(lot.Transform.Position, pos);
            if (d < bestD)
            {
                bestD = d;
                best = lot;
            }
        }
        if (best == null) return null;
        if (best != chasing)
        {
            chasing = best;
            chased = 0;
            unreachable.RemoveWhere(o => o.IsDestroyed);
        }
        chased += bot.Runtime.Clock.DeltaTime;
        if (chased > GiveUpSeconds)
        {
            unreachable.Add(best);
            bot.Log($"gave up on a lot at {best.Transform.Position.X:0.0}, {best.Transform.Position.Z:0.0}");
            chasing = null;
            return null;
        }
        return best.Transform.Position;
    }
}

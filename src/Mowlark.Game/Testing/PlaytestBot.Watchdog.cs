using System.Globalization;
using System.Numerics;
using Mowlark.Engine;

namespace Mowlark.Game.Testing;

public sealed partial class PlaytestBot
{
    /// <summary>Seconds in which money, grass and backpack all stood still, after which the goal in charge is set aside.</summary>
    public const float StallLimit = 45f;
    /// <summary>How long a goal that held the bot through a stall stays set aside.</summary>
    public const float SuspendSeconds = 40f;
    /// <summary>Seconds of walking after one goal, without cutting or taking anything, that end within <see cref="StuckRadius"/> metres of where they began: the goal is set aside.</summary>
    public const float StuckWalkLimit = 20f;
    public const float StuckRadius = 3f;
    /// <summary>How long a goal may walk while a window it does not close is up (the character cannot move then).</summary>
    public const float WindowInTheWay = 1f;

    readonly Dictionary<IBotBehaviour, float> suspendedUntil = [];
    IBotBehaviour? inCharge;
    float nextStallCheck = StallLimit;
    float closingWindows;
    float closeCooldown;
    float stalled;
    int watchMoney = -1, watchCut = -1, watchStock = -1;
    /// <summary>Whether the goal in charge last frame wanted to walk somewhere.</summary>
    bool walking;
    Vector2 walkAnchor;
    IBotBehaviour? walkGoal;
    int walkCut = -1, walkStock = -1;
    float walkedInPlace;
    float walkedUnderWindow;

    /// <summary>How many times the watchdog has set a goal aside.</summary>
    public int WatchdogTrips { get; private set; }

    bool IsSuspended(IBotBehaviour b) => suspendedUntil.TryGetValue(b, out float until) && Report.GameSeconds < until;

    /// <summary>
    /// Notices a day on which nothing has been gained for a while and sets the goal that held the bot aside, so
    /// the others get their turn; the windows left open are closed first. True while the frame goes on that.
    /// </summary>
    bool Watch(GameCode g, float deltaTime)
    {
        // Spending (a zone filling from the purse, an upgrade) is progress too, though it earns nothing.
        var m = g.mainCode;
        int cut = g.GetGrassCuttedTotalCount(m.data_day_index);
        if (m.data_money != watchMoney || cut != watchCut || g.myselfCode.stock != watchStock || Balance.Current is not { Cleared: false })
        {
            watchMoney = m.data_money;
            watchCut = cut;
            watchStock = g.myselfCode.stock;
            stalled = 0;
        }
        else stalled += deltaTime;
        if (stalled < 1f) nextStallCheck = StallLimit;
        else if (stalled >= nextStallCheck)
        {
            nextStallCheck = stalled + StallLimit;
            WatchdogTrips++;
            // Sitting through an advertisement is no stall of the bot's making.
            if (inCharge is { } b and not CloseAdsBehaviour)
            {
                suspendedUntil[b] = Report.GameSeconds + SuspendSeconds;
                Log($"watchdog: {stalled:0} s without progress, set {b.Name} aside");
                runtime.Log.Info(string.Create(CultureInfo.InvariantCulture,
                    $"bot: day {Balance.Current!.DayNumber}: {stalled:0} s without progress or income while doing {b.Name}; trying other goals. Windows up: {string.Join(" ", OpenWindowFlags(g))}; focus {g.myselfCode.is_focus}; at {PlayerPosition.X:0.0}, {PlayerPosition.Z:0.0} heading for {heading.X:0.0}, {heading.Z:0.0}; last steps: {string.Join(" | ", Report.Actions.TakeLast(6))}"));
            }
            closingWindows = 2f;
        }
        // A goal walking while a window is up gets nowhere (the window holds the character); another goal's window
        // never gets closed while this one leads, so it is closed as a player wanting to walk would.
        if (walking && OpenWindows(g).Any(w => w != null))
        {
            walkedUnderWindow += deltaTime;
            if (walkedUnderWindow > WindowInTheWay && closingWindows <= 0)
            {
                walkedUnderWindow = 0;
                closingWindows = 0.5f;
                Log($"closing the window in the way of {inCharge?.Name}");
            }
        }
        else walkedUnderWindow = 0;
        // Walking after one goal for a while and ending where it began (pressed against something, or dodging to and
        // fro) is a stall too, though money may still come in (parcels homing in from a booth nearby).
        var here = new Vector2(PlayerPosition.X, PlayerPosition.Z);
        int stock = g.myselfCode.stock;
        if (!walking || inCharge != walkGoal || cut != walkCut || stock != walkStock)
        {
            walkGoal = inCharge;
            walkCut = cut;
            walkStock = stock;
            walkAnchor = here;
            walkedInPlace = 0;
        }
        else if ((walkedInPlace += deltaTime) >= StuckWalkLimit)
        {
            bool stuck = Vector2.Distance(here, walkAnchor) < StuckRadius;
            walkAnchor = here;
            walkedInPlace = 0;
            if (stuck && inCharge is { } b and not CloseAdsBehaviour)
            {
                WatchdogTrips++;
                suspendedUntil[b] = Report.GameSeconds + SuspendSeconds;
                Log($"watchdog: walked {StuckWalkLimit:0} s without getting anywhere, set {b.Name} aside");
                runtime.Log.Info(string.Create(CultureInfo.InvariantCulture,
                    $"bot: day {Balance.Current?.DayNumber}: walked {StuckWalkLimit:0} s in one place while doing {b.Name}; trying other goals. Windows up: {string.Join(" ", OpenWindowFlags(g))}; at {here.X:0.0}, {here.Y:0.0} heading for {heading.X:0.0}, {heading.Z:0.0}"));
                closingWindows = 2f;
            }
        }
        if (closingWindows <= 0) return false;
        closingWindows -= deltaTime;
        closeCooldown -= deltaTime;
        if (!g.CheckWindowOpen()) return false;
        Release();
        if (closeCooldown > 0) return true;
        closeCooldown = 0.4f;
        foreach (var w in OpenWindows(g))
        {
            if (w?.Find("mat/BtnClose") is { ActiveInHierarchy: true } close && Tap(close))
            {
                Log($"watchdog closed {w.Name}");
                break;
            }
        }
        return true;
    }

    /// <summary>The names of the game's window flags that are up, for the watchdog's log line.</summary>
    static IEnumerable<string> OpenWindowFlags(GameCode g) =>
        typeof(GameCode).GetFields().Where(f => f.FieldType == typeof(bool) && f.Name.StartsWith("window_", StringComparison.Ordinal)
                                                && (bool)f.GetValue(g)!).Select(f => f.Name);

    static IEnumerable<SceneObject?> OpenWindows(GameCode g)
    {
        if (g.window_upgrade) yield return g.objectUIWindowUpgrade;
        if (g.window_booth) yield return g.objectUIWindowBooth;
        if (g.window_booth_unlock) yield return g.objectUIWindowBoothUnlock;
        if (g.window_pet_house) yield return g.objectUIWindowPetHouse;
        if (g.window_pet_house_unlock) yield return g.objectUIWindowPetHouseUnlock;
        if (g.window_request) yield return g.objectUIWindowRequest;
        if (g.window_cart) yield return g.objectUIWindowCart;
        if (g.window_item) yield return g.objectUIWindowItem;
        if (g.window_discovery) yield return g.objectUIWindowDiscovery;
        if (g.window_shop) yield return g.objectUIWindowShop;
        if (g.window_skin) yield return g.objectUIWindowSkin;
        if (g.window_config) yield return g.objectUIWindowConfig;
    }
}

/*
 * Checks the order and timing of component callbacks, scene loads, routines and frame systems in a
 * GameRuntime. Scene objects are made without naming a runtime, yet the one the test has just
 * created steps them, so each test creates its runtime first. Small components and systems record
 * what is called on them, and the tests advance whole frames with Step, then compare the records.
 * Most of the runtimes rethrow component exceptions, so a failure inside a callback fails the test
 * instead of only being logged.
 */
using System.Collections;
using Mowlark.Engine;

namespace Mowlark.Engine.Tests;

public class LifecycleTests
{
    /// <summary>
    /// Records its callbacks by name. Update and LateUpdate are logged in the first updated frame
    /// only, which keeps Calls short, while Updates goes on counting.
    /// </summary>
    sealed class Probe : Component
    {
        public readonly List<string> Calls = new();
        public int Updates;
        public override int UpdateOrder => Order;
        public int Order { get; init; }
        public List<string>? Shared { get; init; }
        /// <summary>
        /// Calls belongs to this probe alone. Shared, when given, takes entries such as
        /// "early:Update" from several probes, so the order between objects can be read from it.
        /// </summary>
        void Add(string c) { Calls.Add(c); Shared?.Add($"{Name}:{c}"); }
        protected internal override void Awake() => Add("Awake");
        protected internal override void OnEnable() => Add("OnEnable");
        protected internal override void Start() => Add("Start");
        protected internal override void Update() { Updates++; if (Updates == 1) Add("Update"); }
        /// <summary>
        /// Update has already raised the counter in this frame, so 1 here means the first frame in
        /// which the probe was updated.
        /// </summary>
        protected internal override void LateUpdate() { if (Updates == 1) Add("LateUpdate"); }
        protected internal override void OnDisable() => Add("OnDisable");
        protected internal override void OnDestroy() => Add("OnDestroy");
        protected internal override void OnApplicationPause(bool paused) => Add($"Pause:{paused}");
        protected internal override void OnApplicationQuit() => Add("Quit");
    }

    [Fact]
    public void Lifecycle_runs_in_the_documented_order()
    {
        using var rt = new GameRuntime(new RuntimeOptions { Seed = 1, RethrowComponentExceptions = true });
        var p = new SceneObject("a").AddComponent(new Probe());
        // Awake and OnEnable run inside AddComponent, while Start waits for the first step.
        Assert.Equal(new[] { "Awake", "OnEnable" }, p.Calls);
        rt.Step(1 / 60f);
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "Update", "LateUpdate" }, p.Calls);
        rt.SetPaused(true);
        rt.Quit();
        // Destroy only marks the object: OnDestroy hasn't run when it returns and follows in the
        // next step.
        p.SceneObject.Destroy();
        Assert.DoesNotContain("OnDestroy", p.Calls);
        rt.Step(1 / 60f);
        // The first five calls were checked above, so only those from the pause onwards are
        // compared.
        Assert.Equal(new[] { "Pause:True", "Quit", "OnDisable", "OnDestroy" }, p.Calls.Skip(5));
    }

    [Fact]
    public void Update_order_puts_high_orders_last_and_inactive_objects_wake_on_activation()
    {
        using var rt = new GameRuntime(new RuntimeOptions { Seed = 1, RethrowComponentExceptions = true });
        var shared = new List<string>();
        // The probe with the high order is created first, so going by creation alone would put it
        // ahead and fail the test.
        new SceneObject("late").AddComponent(new Probe { Order = 1000, Shared = shared });
        new SceneObject("early").AddComponent(new Probe { Shared = shared });
        var sleeper = new SceneObject("sleeper");
        // The object is inactive before it gets its component, so even Awake is held back until it
        // is activated.
        sleeper.SetActive(false);
        var s = sleeper.AddComponent(new Probe());
        rt.Step(1 / 60f);
        Assert.Equal(new[] { "early:Update", "late:Update" }, shared.Where(x => x.EndsWith(":Update")));
        Assert.Empty(s.Calls);
        sleeper.SetActive(true);
        Assert.Equal(new[] { "Awake", "OnEnable" }, s.Calls);
    }

    /// <summary>
    /// Logs its id on each update, so one frame's log is the order in which the tickers ran.
    /// </summary>
    sealed class Ticker(int order, List<int> log, int id) : Component
    {
        public override int UpdateOrder => order;
        protected internal override void Update() => log.Add(id);
    }

    // Few distinct orders and more than the order's buckets hold take different paths.
    [Theory]
    [InlineData(3)]
    [InlineData(40)]
    public void Updates_run_by_order_then_creation_after_adds_and_destroys(int distinctOrders)
    {
        using var rt = new GameRuntime(new RuntimeOptions { Seed = 1, RethrowComponentExceptions = true });
        var log = new List<int>();
        var made = new List<(int Order, int Id, SceneObject Object)>();
        var rng = new Random(7);
        void Make(int count)
        {
            for (int i = 0; i < count; i++)
            {
                // The id equals the creation rank. Orders are multiples of 10 around zero: 3
                // distinct orders give -10, 0 and 10, while 40 give -200 to 190. The fixed random
                // seed makes the same mix on each run.
                int id = made.Count, order = (rng.Next(distinctOrders) - distinctOrders / 2) * 10;
                var o = new SceneObject("t" + id);
                o.AddComponent(new Ticker(order, log, id));
                made.Add((order, id, o));
            }
        }
        Make(60);
        rt.Step(1 / 60f);
        // One object goes and sixty come after the first frame has run, so an order already in use
        // has to take both a removal and additions.
        made[5].Object.Destroy();
        Make(60);
        rt.Step(1 / 60f);
        // Only the next frame is compared, and its log should hold 119 ids: 120 made, less the
        // destroyed one.
        log.Clear();
        rt.Step(1 / 60f);
        // Ties in order are settled by id, which is creation order.
        var expected = made.Where(m => m.Id != 5).OrderBy(m => m.Order).ThenBy(m => m.Id).Select(m => m.Id);
        Assert.Equal(expected, log);
    }

    [Fact]
    public void Deactivating_a_parent_disables_its_subtree_and_stops_routines()
    {
        using var rt = new GameRuntime(new RuntimeOptions { Seed = 1, RethrowComponentExceptions = true });
        var parent = new SceneObject("p");
        var child = new SceneObject("c", parent).AddComponent(new Probe());
        int ticks = 0;
        // The routine never ends by itself, so only the deactivation can stop the ticks.
        IEnumerator Count() { while (true) { ticks++; yield return null; } }
        child.StartRoutine(Count());
        rt.Step(1 / 60f);
        parent.SetActive(false);
        Assert.Contains("OnDisable", child.Calls);
        int before = ticks;
        rt.Step(1 / 60f);
        Assert.Equal(before, ticks);
        // The probe was updated in the frame before the deactivation and not in the one after it,
        // hence exactly one update.
        Assert.Equal(1, child.Updates);
        parent.SetActive(true);
        // Enabling the parent again must reach the child, whose latest call is then OnEnable.
        Assert.Equal("OnEnable", child.Calls[^1]);
    }

    [Fact]
    public void Scene_load_happens_at_frame_end_and_survivors_stay()
    {
        using var rt = new GameRuntime(new RuntimeOptions { Seed = 1 });
        rt.Scenes.Register("one", s => new SceneObject("InOne", s));
        rt.Scenes.Register("two", s => new SceneObject("InTwo", s));
        // LoadSceneNow takes effect before it returns, since InOne is looked up straight
        // afterwards. LoadScene further down only queues the change, so InOne can still be found
        // until the next step.
        rt.Scenes.LoadSceneNow("one");
        var keeper = new SceneObject("Keeper");
        // Keeper is marked to outlive its scene, and the last check wants the very same object,
        // not a new one of that name.
        keeper.DontDestroyOnLoad();
        var inOne = rt.Scenes.FindObject("InOne")!;
        rt.Scenes.LoadScene("two");
        Assert.NotNull(rt.Scenes.FindObject("InOne"));
        rt.Step(1 / 60f);
        Assert.True(inOne.IsDestroyed);
        Assert.NotNull(rt.Scenes.FindObject("InTwo"));
        Assert.Same(keeper, rt.Scenes.FindObject("Keeper"));
    }

    [Fact]
    public void Routines_wait_seconds_frames_and_conditions_against_the_fixed_clock()
    {
        using var rt = new GameRuntime(new RuntimeOptions { Seed = 1, RethrowComponentExceptions = true });
        var owner = new SceneObject("o").AddComponent(new Probe());
        var marks = new List<int>();
        bool go = false;
        // Notes the frame number after each kind of wait, so the marks show in which frame each
        // wait ended.
        IEnumerator Body()
        {
            yield return new WaitSeconds(0.5f);
            marks.Add(rt.Clock.FrameCount);
            yield return new WaitFrames(3);
            marks.Add(rt.Clock.FrameCount);
            yield return new WaitUntil(() => go);
            marks.Add(rt.Clock.FrameCount);
        }
        var r = owner.StartRoutine(Body());
        for (int i = 0; i < 40; i++) rt.Step(1 / 60f);
        go = true;
        rt.Step(1 / 60f);
        // Half a second at 60 frames per second ends in frame 30, and three more frames give 33.
        // The condition turns true only after 40 steps, so the routine goes on in frame 41 and
        // finishes there.
        Assert.Equal(new[] { 30, 33, 41 }, marks);
        Assert.True(r.IsDone);
    }

    /// <summary>
    /// Throws from the callback that Phase names and repeats that name in the message, so a caught
    /// exception can be traced to its phase.
    /// </summary>
    sealed class Thrower : Component
    {
        public string Phase { get; init; } = "";
        protected internal override void Update() { if (Phase == "Update") throw new InvalidOperationException("boom in Update"); }
        protected internal override void LateUpdate() { if (Phase == "LateUpdate") throw new InvalidOperationException("boom in LateUpdate"); }
    }

    [Theory]
    [InlineData("Update")]
    [InlineData("LateUpdate")]
    public void A_throwing_update_is_logged_with_its_object_and_the_others_still_run_unless_asked_to_rethrow(string phase)
    {
        // The first runtime is disposed at the end of this block, before the second one is created
        // with rethrowing switched on.
        using (var rt = new GameRuntime(new RuntimeOptions { Seed = 1 }))
        {
            var log = new MemoryLogSink();
            rt.Log.AddSink(log);
            new SceneObject("bad").AddComponent(new Thrower { Phase = phase });
            var after = new SceneObject("after").AddComponent(new Probe { Order = 10 });
            rt.Step(1 / 60f);
            rt.Step(1 / 60f);
            // Two updates in two frames show that the throwing object didn't keep this one from
            // running.
            Assert.Equal(2, after.Updates);
            Assert.Contains("LateUpdate", after.Calls);
            // One error is expected per frame, naming the component type, the callback and the
            // object, so two frames give two entries.
            Assert.Equal(2, log.Entries.Count(e => e.Level == LogLevel.Error && e.Message.Contains($"Thrower.{phase} on 'bad'") && e.Message.Contains("boom")));
        }
        using (var rt = new GameRuntime(new RuntimeOptions { Seed = 1, RethrowComponentExceptions = true }))
        {
            new SceneObject("bad").AddComponent(new Thrower { Phase = phase });
            // With rethrowing on, the exception leaves Step with its own type and message, not
            // wrapped.
            var e = Assert.Throws<InvalidOperationException>(() => rt.Step(1 / 60f));
            Assert.Equal("boom in " + phase, e.Message);
        }
    }

    sealed class CountingSystem : IFrameSystem
    {
        public int Steps;
        /// <summary>
        /// Lets a test run code in the middle of a step, in the phase this system was added to.
        /// </summary>
        public Action<GameRuntime>? OnStep;
        public void Step(GameRuntime runtime, float deltaTime, float unscaledDeltaTime) { Steps++; OnStep?.Invoke(runtime); }
    }

    sealed class LateSystem : IFrameSystem
    {
        public int Steps;
        public void Step(GameRuntime runtime, float deltaTime, float unscaledDeltaTime) => Steps++;
    }

    [Fact]
    public void A_system_added_while_stepping_runs_in_its_phase_from_then_on()
    {
        using var rt = new GameRuntime(new RuntimeOptions { Seed = 1, RethrowComponentExceptions = true });
        LateSystem? added = null;
        var first = rt.AddSystem(FramePhase.EarlyUpdate, new CountingSystem());
        // Nothing has added a LateSystem before, so GetSystem has to create it during this step.
        // The null check keeps that to the first frame.
        first.OnStep = r => added ??= r.GetSystem<LateSystem>(FramePhase.Late);
        rt.Step(1 / 60f);
        // Added in the early phase, its own (later) phase of the same frame already steps it.
        Assert.Equal(1, added!.Steps);
        rt.Step(1 / 60f);
        Assert.Equal(2, first.Steps);
        Assert.Equal(2, added.Steps);
    }

    [Fact]
    public void Routines_started_or_stopped_by_a_routine_take_effect_without_disturbing_the_others()
    {
        using var rt = new GameRuntime(new RuntimeOptions { Seed = 1, RethrowComponentExceptions = true });
        var owner = new SceneObject("o").AddComponent(new Probe());
        var ticks = new Dictionary<string, int> { ["a"] = 0, ["b"] = 0, ["c"] = 0 };
        Routine? b = null;
        IEnumerator Ticker(string name) { while (true) { ticks[name]++; yield return null; } }
        IEnumerator Starter()
        {
            // This yield holds the rest back until the first frame. By then b has been assigned
            // below; without the wait, StopRoutine would be handed null.
            yield return null;
            owner.StartRoutine(Ticker("c"));
            owner.StopRoutine(b);
            while (true) { ticks["a"]++; yield return null; }
        }
        owner.StartRoutine(Starter());
        b = owner.StartRoutine(Ticker("b"));
        for (int i = 0; i < 5; i++) rt.Step(1 / 60f);
        // Frame 1: the starter starts c (first tick at once) and stops b before b's turn.
        Assert.Equal(5, ticks["a"]);
        // A routine runs up to its first yield as soon as it is started. That gives b its single
        // tick, and c gets one when started in frame 1 plus four in the later frames.
        Assert.Equal(1, ticks["b"]);
        Assert.Equal(5, ticks["c"]);
        // The starter and c are still running, and the stopped b no longer counts.
        Assert.Equal(2, rt.Routines.Count);
    }
}

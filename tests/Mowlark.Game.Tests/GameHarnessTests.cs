/*
 * Checks the test harness itself: repeatable stepping, pointer input, lifecycle events, its data
 * folder and its refusal of unknown scenes. The demo scene serves the tests that need random
 * motion, and a small fixture scene with a Recorder component serves the rest. Input and lifecycle
 * calls go in through the harness and are read back from what the Recorder noted. Each harness is
 * disposed by its test, which also removes its temporary folder.
 */
using System.Numerics;
using Mowlark.Engine;
using Mowlark.Game;
using Mowlark.Game.Testing;

namespace Mowlark.Game.Tests;

public class GameHarnessTests
{
    /// <summary>
    /// Keeps releases and lifecycle calls in one list so that their order can be compared, with
    /// press positions held apart.
    /// </summary>
    sealed class Recorder : Component
    {
        public readonly List<string> Events = new();
        public readonly List<Vector2> Presses = new();
        public Vector2 LastHeldPosition;

        protected override void Update()
        {
            if (Input.GetMouseButtonDown(0)) Presses.Add(Input.mousePosition);
            // Overwritten on each frame the button is held, so after a drag it holds the last held
            // position.
            if (Input.GetMouseButton(0)) LastHeldPosition = Input.mousePosition;
            if (Input.GetMouseButtonUp(0)) Events.Add("up");
        }

        protected override void OnApplicationPause(bool paused) => Events.Add(paused ? "pause" : "resume");
        protected override void OnApplicationQuit() => Events.Add("quit");
    }

    /// <summary>
    /// Starts a scene of one root and one child, so the Recorder is reached by path and no game
    /// code runs.
    /// </summary>
    static GameHarness StartFixture() => GameHarness.Start("fixture", 1, o => o with
    {
        ExtraScenes = [new GameSceneBuilder("fixture", scene =>
        {
            var root = new SceneObject("Root", scene);
            new SceneObject("Child", root).AddComponent<Recorder>();
        })],
    });

    static (Quaternion Rotation, Vector3 Position, float Speed, Vector3[] Sparks) Snapshot(int seed, int frames)
    {
        using var h = GameHarness.Start(DemoScene.SceneName, seed);
        h.Step(frames);
        var spinner = h.Find("Spinner")!;
        // The positions are copied into an array because the harness, and the emitter with it, is
        // disposed when this method returns.
        var sparks = h.Get<ParticleEmitter>("Sparks").Particles.ToArray().Select(p => p.Position).ToArray();
        return (spinner.Transform.Rotation, spinner.Transform.Position, spinner.GetComponent<DemoSpinner>()!.Speed, sparks);
    }

    [Fact]
    public void Same_seed_steps_to_the_same_state()
    {
        var a = Snapshot(7, 90);
        var b = Snapshot(7, 90);
        Assert.Equal(a.Rotation, b.Rotation);
        Assert.Equal(a.Position, b.Position);
        Assert.NotEmpty(a.Sparks);
        Assert.Equal(a.Sparks, b.Sparks);

        // A second seed must give another result; equal runs alone would also pass if the seed
        // were ignored.
        var c = Snapshot(8, 90);
        Assert.NotEqual(a.Speed, c.Speed);
        Assert.NotEqual(a.Rotation, c.Rotation);
    }

    [Fact]
    public void Demo_scene_runs_its_spinner_and_logs_without_errors()
    {
        using var h = GameHarness.Start(DemoScene.SceneName, 3);
        var spinner = h.Find("Spinner")!;
        var before = spinner.Transform.Forward;
        h.StepSeconds(1f);

        Assert.Equal(60, h.FrameCount);
        // For unit vectors a dot product of 0.99 is an angle of about 8 degrees, so the spinner
        // must have turned further than that.
        Assert.True(Vector3.Dot(before, spinner.Transform.Forward) < 0.99f, "spinner turned");
        Assert.NotNull(Camera.GetMain(h.Runtime));
        Assert.True(h.Log.Contains("scene load: demo"));
        Assert.Empty(h.Errors);
    }

    [Fact]
    public void Pointer_input_pause_resume_and_quit_reach_components()
    {
        using var h = StartFixture();
        var rec = h.FindPath("Root/Child")!.GetComponent<Recorder>()!;
        h.Step();

        // A drag over four frames must count as one press at its start, stay held up to its end
        // and give a single release, the "up" that opens the event list below.
        h.Drag(new Vector2(100, 200), new Vector2(300, 400), frames: 4);
        Assert.Equal([new Vector2(100, 200)], rec.Presses);
        Assert.Equal(new Vector2(300, 400), rec.LastHeldPosition);

        h.Pause();
        // The second Pause must raise no event: the expected list holds a single "pause".
        h.Pause();
        h.Resume();
        h.Quit();
        Assert.Equal(["up", "pause", "resume", "quit"], rec.Events);
        Assert.True(h.Runtime.QuitRequested);
    }

    [Fact]
    public void Temporary_data_folder_lives_until_dispose()
    {
        string dir;
        using (var h = StartFixture())
        {
            dir = h.DataDirectory;
            Assert.True(Directory.Exists(dir));
            Assert.Equal(Path.GetFullPath(dir), h.App.DataDirectory);
            // Leaves a file behind, so that Dispose has to remove a folder that is not empty.
            File.WriteAllText(Path.Combine(dir, "x.bytes"), "x");
        }
        Assert.False(Directory.Exists(dir));
    }

    [Fact]
    public void Run_until_reports_whether_the_condition_held()
    {
        using var h = StartFixture();
        Assert.True(h.RunUntil(() => h.FrameCount >= 5, maxFrames: 10));
        Assert.Equal(5, h.FrameCount);
        // A condition that does not come true uses up the whole limit: 5 frames so far plus 3
        // makes 8.
        Assert.False(h.RunUntil(() => false, maxFrames: 3));
        Assert.Equal(8, h.FrameCount);
    }

    [Fact]
    public void Unknown_start_scene_is_refused()
    {
        var e = Assert.Throws<ArgumentException>(() => GameHarness.Start("no-such-scene"));
        // The message must help the caller by naming a scene that does exist.
        Assert.Contains("demo", e.Message);
    }
}

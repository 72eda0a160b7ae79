using System.Collections;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Mowlark.Engine;

namespace Mowlark.Bench;

/// <summary>
/// One <see cref="GameRuntime.Step"/> of a scene of 200 objects (40 roots with 4 children each, three
/// components per object and a routine on every root), against the same transform work done in a plain
/// loop: the ratio is what the engine's frame bookkeeping costs on top of the components' own work.
/// </summary>
[MemoryDiagnoser]
public class FrameStepBenchmarks
{
    const float FrameTime = 1f / 60f;
    const int Roots = 40, ChildrenPerRoot = 4;

    GameRuntime runtime = null!;
    Transform[] transforms = null!;
    float time;

    [GlobalSetup]
    public void Setup()
    {
        runtime = new GameRuntime(new RuntimeOptions { Seed = 1 });
        runtime.Scenes.Register("bench", _ =>
        {
            for (int r = 0; r < Roots; r++)
            {
                var root = NewObject("root" + r, null, r);
                root.AddComponent<Pulse>();
                for (int c = 0; c < ChildrenPerRoot; c++) NewObject("child" + c, root, r * ChildrenPerRoot + c);
            }
        });
        runtime.Scenes.LoadSceneNow("bench");
        // Starts run on the first frame; measure the steady state after it.
        for (int i = 0; i < 3; i++) runtime.Step(FrameTime);
        transforms = runtime.Scenes.ActiveScene.Roots.SelectMany(r => r.SelfAndDescendants()).Select(o => o.Transform).ToArray();
        if (transforms.Length != Roots * (1 + ChildrenPerRoot)) throw new InvalidOperationException($"{transforms.Length} objects");
    }

    static SceneObject NewObject(string name, SceneObject? parent, int index)
    {
        var o = parent == null ? new SceneObject(name) : new SceneObject(name, parent);
        o.Transform.LocalPosition = new Vector3(index % 20, 0f, index / 20);
        o.AddComponent<Spin>();
        o.AddComponent<Bob>();
        o.AddComponent<Follow>();
        return o;
    }

    [GlobalCleanup]
    public void Cleanup() => runtime.Dispose();

    [Benchmark(Baseline = true, Description = "same transform work, plain loop")]
    public void PlainLoop()
    {
        time += FrameTime;
        foreach (var t in transforms) Spin.Work(t, FrameTime);
        foreach (var t in transforms) Bob.Work(t, time);
        foreach (var t in transforms) Follow.Work(t);
    }

    [Benchmark(Description = "GameRuntime.Step, 200 objects x 3 components")]
    public void Step() => runtime.Step(FrameTime);

    sealed class Spin : Component
    {
        public static void Work(Transform t, float dt) => t.Rotate(new Vector3(0f, 90f * dt, 0f));
        protected override void Update() => Work(Transform, Time.deltaTime);
    }

    sealed class Bob : Component
    {
        public static void Work(Transform t, float time)
        {
            var p = t.LocalPosition;
            t.LocalPosition = new Vector3(p.X, MathF.Sin(time + p.X) * 0.1f, p.Z);
        }

        protected override void Update() => Work(Transform, Time.time);
    }

    sealed class Follow : Component
    {
        public Vector3 Last;
        public static Vector3 Work(Transform t) => t.Position;
        protected override void LateUpdate() => Last = Work(Transform);
    }

    // A routine resumed every frame, as the game's timers and sequences are.
    sealed class Pulse : Component
    {
        public int Beats;

        protected override void Start() => StartRoutine(Beat());

        IEnumerator Beat()
        {
            while (true)
            {
                Beats++;
                yield return null;
            }
        }
    }
}

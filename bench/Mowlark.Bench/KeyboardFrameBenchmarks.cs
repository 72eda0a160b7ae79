using BenchmarkDotNet.Attributes;
using Mowlark.Engine;
using Mowlark.Engine.UI;
using Mowlark.Game.Testing;

namespace Mowlark.Bench;

/// <summary>
/// What the keyboard adds to a headless day-1 frame. Walking with an arrow key held makes the UI focus look
/// for a window covering the screen each frame (the arrows belong to a window's buttons while one is up); a
/// press in an open window collects its buttons and hit-tests each. The baseline walks with the same
/// direction set as a stick, which needs neither.
/// </summary>
[MemoryDiagnoser]
public class KeyboardFrameBenchmarks
{
    GameHarness harness = null!;
    int frame;

    [GlobalSetup]
    public void Setup()
    {
        harness = GameHarness.StartGame(seed: 1);
        harness.SetScreenSize(1280, 720);
        harness.Step(10);
    }

    [GlobalCleanup]
    public void Cleanup() => harness.Dispose();

    // Back and forth so the player stays on the field.
    float Side => (frame++ / 60) % 2 == 0 ? 1f : -1f;

    [Benchmark(Baseline = true, Description = "frame, walking by stick direction")]
    public void Stick()
    {
        harness.Runtime.Input.StickDirection = new System.Numerics.Vector2(Side, 0);
        harness.Step();
    }

    [Benchmark(Description = "frame, walking with an arrow key held")]
    public void Arrow()
    {
        harness.Runtime.Input.StickDirection = default;
        var input = harness.Runtime.Input;
        bool right = Side > 0;
        input.SetKey(right ? Key.Left : Key.Right, false);
        input.SetKey(right ? Key.Right : Key.Left, true);
        harness.Step();
    }

    [Benchmark(Description = "frame with a key press in the open settings window")]
    public void WindowPress()
    {
        var g = harness.GameCode;
        if (!g.window_config) g.OpenWindowConfig(true);
        var input = harness.Runtime.Input;
        input.SetKey(Key.Right, false);
        input.SetKey(Key.Left, false);
        input.SetKey(Key.Down, false);
        input.SetKey(Key.Down, true);
        harness.Step();
        if (UiFocusNavigator.For(harness.Runtime).Focused == null) throw new InvalidOperationException("no focus");
    }
}

/*
 * Builds a game runtime with a known screen size and a canvas, then advances it in steps of 1/60
 * second. Frame sets the pointer before stepping, so that step already sees the new state; Idle
 * and Click are built on it.
 */
using System.Numerics;
using Mowlark.Engine.UI;

namespace Mowlark.Engine.Tests.UI;

/// <summary>A runtime with one canvas and helpers to drive the pointer frame by frame.</summary>
public sealed class UiFixture : IDisposable
{
    public UiFixture(int width = 1080, int height = 1920)
    {
        // Rethrowing makes an exception inside a component fail the test.
        Runtime = new GameRuntime(new RuntimeOptions { RethrowComponentExceptions = true, Seed = 1 });
        Runtime.Input.ScreenWidth = width;
        Runtime.Input.ScreenHeight = height;
        Canvas = Ui.CreateCanvas("Canvas");
        Dispatcher = UiInputDispatcher.For(Runtime);
    }

    public GameRuntime Runtime { get; }
    public Canvas Canvas { get; }
    public UiInputDispatcher Dispatcher { get; }
    public SceneObject Root => Canvas.SceneObject;

    public void Frame(bool held, Vector2 at)
    {
        Runtime.Input.SetPointer(held, at);
        Runtime.Step(1f / 60f);
    }

    /// <summary>
    /// Repeats the last pointer state, so a held pointer stays held.
    /// </summary>
    public void Idle(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Frame(Runtime.Input.PointerHeld, Runtime.Input.PointerPosition);
    }

    public void Click(Vector2 at)
    {
        Frame(true, at);
        Frame(false, at);
    }

    public void Dispose() => Runtime.Dispose();
}

namespace Mowlark.Engine.Hosting;

/// <summary>What a window host does in a frame, in the pieces <see cref="OverlappedFrameLoop"/> orders.</summary>
public interface IFrameStages
{
    /// <summary>Reads the window and input and steps the game for the next frame; true when the window is closing.</summary>
    bool Prepare();
    /// <summary>Whether the frame just prepared is the last (closing, quit asked, frame limit).</summary>
    bool IsLast(bool closing);
    /// <summary>Issues the draw calls of the frame prepared last.</summary>
    void Draw();
    /// <summary>Called after <see cref="Draw"/> while the game still holds the state that was drawn.</summary>
    void Drawn();
    /// <summary>Hands the frame's draw calls to the renderer without waiting for them.</summary>
    void Submit();
    /// <summary>Waits for the frame and shows it.</summary>
    void Present();
    /// <summary>After the frame is shown (audio, once-a-second readouts).</summary>
    void Presented();
}

/// <summary>
/// Runs frames so that the game steps the next frame while the renderer is still drawing this one:
/// prepare 1, draw 1, prepare 2, present 1, draw 2, ... On a software renderer, whose own threads
/// rasterise after the calls are submitted, a frame then costs about the longer of the step and the
/// rasterising instead of both. Each drawn frame shows exactly one step's state, as before; input read for
/// a step reaches the screen a frame later. The last frame is drawn and shown with no step after it.
/// </summary>
public static class OverlappedFrameLoop
{
    public static void Run(IFrameStages stages)
    {
        bool closing = stages.Prepare();
        while (true)
        {
            bool last = stages.IsLast(closing);
            stages.Draw();
            stages.Drawn();
            if (!last)
            {
                stages.Submit();
                closing = stages.Prepare();
            }
            stages.Present();
            stages.Presented();
            if (last) return;
        }
    }
}

/*
 * Draws one message in a plain raylib window, for a start that fails before the game's own window
 * exists. Show has Wrap break the text into lines once, redraws them until something ends the
 * loop, and closes the window on every way out once it is open.
 */
using Raylib_cs;

namespace Mowlark.Desktop;

/// <summary>A small window with one message, for a windowed start that cannot go on (the console may not be seen).</summary>
static class MessageWindow
{
    /// <summary>Shows <paramref name="message"/> until the window is closed, a key or button is pressed, or 20 s pass.</summary>
    public static void Show(string title, string message)
    {
        // With neither an X11 nor a Wayland display named there is nothing to open a window on, so
        // this returns before InitWindow; an empty variable counts as unset.
        if (OperatingSystem.IsLinux() && Environment.GetEnvironmentVariable("DISPLAY") is null or "" &&
            Environment.GetEnvironmentVariable("WAYLAND_DISPLAY") is null or "") return;
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        Raylib.InitWindow(640, 200, title);
        if (!Raylib.IsWindowReady()) return;
        try
        {
            Raylib.SetTargetFPS(30);
            var lines = Wrap(message, 60);
            var start = DateTime.UtcNow;
            while (!Raylib.WindowShouldClose() && DateTime.UtcNow - start < TimeSpan.FromSeconds(20))
            {
                if (Raylib.GetKeyPressed() != 0 || Raylib.IsMouseButtonPressed(MouseButton.Left)) break;
                Raylib.BeginDrawing();
                Raylib.ClearBackground(new Color(40, 48, 40, 255));
                Raylib.DrawText(title, 20, 20, 24, Color.White);
                for (int i = 0; i < lines.Count; i++) Raylib.DrawText(lines[i], 20, 64 + i * 22, 18, Color.LightGray);
                Raylib.DrawText("press any key to close", 20, 170, 14, Color.Gray);
                Raylib.EndDrawing();
            }
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    /// <summary>
    /// Fills each line greedily, counting the joining space: at width 60, a line of 55 takes a word
    /// of 4 but not one of 5. A word longer than the width is not cut and gets a line to itself.
    /// </summary>
    static List<string> Wrap(string text, int width)
    {
        var lines = new List<string>();
        var line = "";
        foreach (var word in text.Split(' '))
        {
            if (line.Length > 0 && line.Length + 1 + word.Length > width)
            {
                lines.Add(line);
                line = "";
            }
            line = line.Length == 0 ? word : line + " " + word;
        }
        if (line.Length > 0) lines.Add(line);
        return lines;
    }
}

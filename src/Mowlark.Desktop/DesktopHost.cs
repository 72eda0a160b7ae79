using System.Numerics;
using Mowlark.Desktop.Audio;
using Mowlark.Desktop.Rendering;
using Mowlark.Desktop.Ui;
using Mowlark.Engine;
using Raylib_cs;

namespace Mowlark.Desktop;

/// <summary>Settings of the window host, from the command line.</summary>
public sealed record DesktopHostOptions
{
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;
    public bool Msaa { get; init; } = true;
    /// <summary>End after this many frames (running the quit handlers); null runs until closed.</summary>
    public int? Frames { get; init; }
    /// <summary>PNG of the last frame drawn.</summary>
    public string? ScreenshotPath { get; init; }
    /// <summary>Also a numbered PNG beside <see cref="ScreenshotPath"/> every this many frames, for watching a run.</summary>
    public int? ShotEvery { get; init; }
    /// <summary>False leaves the pointer to whoever else drives it (the bot's scripted drag).</summary>
    public bool ReadPointer { get; init; } = true;
}

/// <summary>
/// The window: one frame is input, <see cref="GameRuntime.Step"/>, the 3D scene, the UI, then audio.
/// Frame rate and vertical sync follow the game's clock settings.
/// </summary>
public sealed class DesktopHost
{
    static readonly (KeyboardKey Physical, Key Game)[] KeyMap =
    [
        (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Enter, Key.Enter), (KeyboardKey.KpEnter, Key.Enter),
        (KeyboardKey.Space, Key.Space), (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down),
        (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right), (KeyboardKey.W, Key.W),
        (KeyboardKey.A, Key.A), (KeyboardKey.S, Key.S), (KeyboardKey.D, Key.D), (KeyboardKey.F11, Key.F11),
        (KeyboardKey.Tab, Key.Tab), (KeyboardKey.Backspace, Key.Backspace),
    ];

    const float StickDeadZone = 0.2f;

    readonly GameRuntime runtime;
    readonly DesktopHostOptions options;
    int appliedFrameRate = int.MinValue;
    int appliedVSync = int.MinValue;
    bool focused = true;
    bool everFocused;

    public DesktopHost(GameRuntime runtime, DesktopHostOptions options)
    {
        this.runtime = runtime;
        this.options = options;
    }

    public int FramesRun { get; private set; }

    /// <summary>Opens the window and runs until the window closes, the game quits or the frame limit is reached.</summary>
    public void Run(Action startGame)
    {
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow;
        if (options.Msaa) flags |= ConfigFlags.Msaa4xHint;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(options.Width, options.Height, "Mowlark");
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("could not open a window");
        Raylib.SetWindowMinSize(180, 320);
        // Escape belongs to the game (back button), not to raylib's quit shortcut.
        Raylib.SetExitKey(KeyboardKey.Null);

        var renderer = new SceneRenderer();
        GrassRenderPass.Install();
        AudioOutput? audio = null;
        try
        {
            renderer.Load();
            UiRenderer.Load();
            audio = new AudioOutput(runtime);
            runtime.Log.Info($"window {options.Width}x{options.Height}, msaa {(options.Msaa ? "4x" : "off")}");
            UpdateScreenSize();
            startGame();
            Loop(renderer, audio);
        }
        finally
        {
            audio?.Dispose();
            UiRenderer.Unload();
            renderer.Dispose();
            Raylib.CloseWindow();
        }
    }

    void Loop(SceneRenderer renderer, AudioOutput audio)
    {
        while (true)
        {
            bool closing = Raylib.WindowShouldClose();
            if (closing) runtime.Quit();
            ApplyClockSettings();
            HandleWindowKeys();
            HandleFocus();
            UpdateScreenSize();
            ReadInput();
            if (!closing) runtime.Step(Raylib.GetFrameTime());
            FramesRun++;
            bool last = closing || runtime.QuitRequested || (options.Frames is { } n && FramesRun >= n);

            Raylib.BeginDrawing();
            renderer.Draw(runtime);
            UiRenderer.Draw(runtime);
            if (last && options.ScreenshotPath != null) SaveScreenshot(options.ScreenshotPath);
            else if (options.ScreenshotPath != null && options.ShotEvery is { } every && FramesRun % every == 0)
                SaveScreenshot(NumberedShot(options.ScreenshotPath, FramesRun));
            Raylib.EndDrawing();
            audio.Pump();
            if (last) break;
        }
        runtime.Quit();
    }

    void ApplyClockSettings()
    {
        var clock = runtime.Clock;
        if (clock.TargetFrameRate != appliedFrameRate)
        {
            appliedFrameRate = clock.TargetFrameRate;
            Raylib.SetTargetFPS(appliedFrameRate > 0 ? appliedFrameRate : 0);
        }
        if (clock.VSyncCount != appliedVSync)
        {
            appliedVSync = clock.VSyncCount;
            if (appliedVSync > 0) Raylib.SetWindowState(ConfigFlags.VSyncHint);
            else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        }
    }

    static void HandleWindowKeys()
    {
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        if (Raylib.IsKeyPressed(KeyboardKey.F11) || (alt && Raylib.IsKeyPressed(KeyboardKey.Enter)))
        {
            Raylib.ToggleBorderlessWindowed();
        }
    }

    void HandleFocus()
    {
        bool now = Raylib.IsWindowFocused();
        // A window that never had focus (a bare X server without a window manager) has not lost it.
        if (now) everFocused = true;
        if (!everFocused || now == focused) return;
        focused = now;
        runtime.Log.Info(now ? "window focused: resume" : "window lost focus: pause");
        runtime.SetPaused(!now);
    }

    void UpdateScreenSize()
    {
        runtime.Input.ScreenWidth = Math.Max(1, Raylib.GetScreenWidth());
        runtime.Input.ScreenHeight = Math.Max(1, Raylib.GetScreenHeight());
    }

    void ReadInput()
    {
        var input = runtime.Input;
        int h = input.ScreenHeight;
        if (options.ReadPointer)
        {
            bool held;
            Vector2 p;
            if (Raylib.GetTouchPointCount() > 0)
            {
                held = true;
                p = Raylib.GetTouchPosition(0);
            }
            else
            {
                held = Raylib.IsMouseButtonDown(MouseButton.Left);
                p = Raylib.GetMousePosition();
            }
            // raylib counts y from the top; the game's screen points count from the bottom.
            input.SetPointer(held, new Vector2(p.X, h - p.Y));
            input.ScrollWheel = Raylib.GetMouseWheelMove();
        }

        foreach (var (physical, key) in KeyMap)
        {
            if (Raylib.IsKeyPressed(physical) || Raylib.IsKeyDown(physical)) input.SetKey(key, true);
        }
        foreach (var (physical, key) in KeyMap)
        {
            if (Raylib.IsKeyDown(physical)) continue;
            // Enter has two physical keys; release only when neither is held.
            if (key == Key.Enter && (Raylib.IsKeyDown(KeyboardKey.Enter) || Raylib.IsKeyDown(KeyboardKey.KpEnter))) continue;
            input.SetKey(key, false);
        }

        var stick = Vector2.Zero;
        if (Raylib.IsKeyDown(KeyboardKey.Right) || Raylib.IsKeyDown(KeyboardKey.D)) stick.X += 1;
        if (Raylib.IsKeyDown(KeyboardKey.Left) || Raylib.IsKeyDown(KeyboardKey.A)) stick.X -= 1;
        if (Raylib.IsKeyDown(KeyboardKey.Up) || Raylib.IsKeyDown(KeyboardKey.W)) stick.Y += 1;
        if (Raylib.IsKeyDown(KeyboardKey.Down) || Raylib.IsKeyDown(KeyboardKey.S)) stick.Y -= 1;
        if (stick.LengthSquared() > 1f) stick = Vector2.Normalize(stick);
        if (Raylib.IsGamepadAvailable(0))
        {
            // Gamepad y grows downwards.
            var pad = new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
            float len = pad.Length();
            if (len > StickDeadZone && len > stick.Length()) stick = len > 1f ? pad / len : pad;
        }
        input.StickDirection = stick;
    }

    static string NumberedShot(string path, int frame) =>
        Path.Combine(Path.GetDirectoryName(path) ?? "", $"{Path.GetFileNameWithoutExtension(path)}-{frame:000000}{Path.GetExtension(path)}");

    void SaveScreenshot(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            if (Raylib.ExportImage(image, full)) runtime.Log.Info($"screenshot: {full}");
            else runtime.Log.Error($"screenshot could not be written: {full}");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}

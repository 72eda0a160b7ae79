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
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;
    /// <summary>Smallest window side: 360 x 640 portrait and 640 x 360 landscape both fit.</summary>
    public const int MinSide = 360;

    /// <summary>Window size from the command line; null takes the remembered size, else the default.</summary>
    public int? Width { get; init; }
    public int? Height { get; init; }
    /// <summary>Window mode, volumes, keys and the remembered size and place; null for defaults that are not kept.</summary>
    public Mowlark.Game.DesktopSettings? Settings { get; init; }
    public bool Msaa { get; init; } = true;
    /// <summary>End after this many frames (running the quit handlers); null runs until closed.</summary>
    public int? Frames { get; init; }
    /// <summary>PNG of the last frame drawn.</summary>
    public string? ScreenshotPath { get; init; }
    /// <summary>Also a numbered PNG beside <see cref="ScreenshotPath"/> every this many frames, for watching a run.</summary>
    public int? ShotEvery { get; init; }
    /// <summary>Every frame steps 1/60 s, however long it took: the same frames as another build's, for comparing pictures.</summary>
    public bool FixedStep { get; init; }
    /// <summary>False leaves the pointer to whoever else drives it (the bot's scripted drag).</summary>
    public bool ReadPointer { get; init; } = true;
    /// <summary>Logs the frame rate once a second (--verbose).</summary>
    public bool FpsReadout { get; init; }
    /// <summary>Runs after each game step (start-up hooks for measuring runs).</summary>
    public Action? AfterStep { get; init; }
}

/// <summary>
/// The window: one frame is input, <see cref="GameRuntime.Step"/>, the 3D scene, the UI, then audio.
/// Frame rate and vertical sync follow the game's clock settings.
/// </summary>
public sealed class DesktopHost
{
    static readonly (KeyboardKey Physical, Key Game)[] KeyMap = BuildKeyMap();

    static readonly Dictionary<KeyboardKey, Key> KeyByCode = KeyMap.ToDictionary(p => p.Physical, p => p.Game);

    static (KeyboardKey, Key)[] BuildKeyMap()
    {
        var map = new List<(KeyboardKey, Key)>
        {
            (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Enter, Key.Enter), (KeyboardKey.KpEnter, Key.Enter),
            (KeyboardKey.Space, Key.Space), (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down),
            (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right), (KeyboardKey.F11, Key.F11),
            (KeyboardKey.Tab, Key.Tab), (KeyboardKey.Backspace, Key.Backspace),
            (KeyboardKey.LeftShift, Key.LeftShift), (KeyboardKey.RightShift, Key.RightShift),
            (KeyboardKey.LeftControl, Key.LeftControl), (KeyboardKey.RightControl, Key.RightControl),
            (KeyboardKey.LeftAlt, Key.LeftAlt), (KeyboardKey.RightAlt, Key.RightAlt),
            (KeyboardKey.Insert, Key.Insert), (KeyboardKey.Delete, Key.Delete), (KeyboardKey.Home, Key.Home),
            (KeyboardKey.End, Key.End), (KeyboardKey.PageUp, Key.PageUp), (KeyboardKey.PageDown, Key.PageDown),
            (KeyboardKey.Comma, Key.Comma), (KeyboardKey.Period, Key.Period), (KeyboardKey.Slash, Key.Slash),
            (KeyboardKey.Semicolon, Key.Semicolon), (KeyboardKey.Apostrophe, Key.Apostrophe), (KeyboardKey.Minus, Key.Minus),
            (KeyboardKey.Equal, Key.Equal), (KeyboardKey.LeftBracket, Key.LeftBracket), (KeyboardKey.RightBracket, Key.RightBracket),
            (KeyboardKey.Backslash, Key.Backslash), (KeyboardKey.Grave, Key.Grave),
        };
        for (char c = 'A'; c <= 'Z'; c++) map.Add((Enum.Parse<KeyboardKey>(c.ToString()), Enum.Parse<Key>(c.ToString())));
        for (int d = 0; d <= 9; d++)
        {
            map.Add((KeyboardKey.Zero + d, Key.D0 + d));
            map.Add((KeyboardKey.Kp0 + d, Key.Keypad0 + d));
        }
        for (int f = 1; f <= 12; f++)
            if (f != 11) map.Add((KeyboardKey.F1 + f - 1, f == 12 ? Key.F12 : Key.F1 + f - 1));
        return map.ToArray();
    }

    static readonly (GamepadButton Physical, PadButton Game)[] PadMap =
    [
        (GamepadButton.RightFaceDown, PadButton.A), (GamepadButton.RightFaceRight, PadButton.B),
        (GamepadButton.RightFaceLeft, PadButton.X), (GamepadButton.RightFaceUp, PadButton.Y),
        (GamepadButton.LeftTrigger1, PadButton.LeftShoulder), (GamepadButton.RightTrigger1, PadButton.RightShoulder),
        (GamepadButton.LeftTrigger2, PadButton.LeftTrigger), (GamepadButton.RightTrigger2, PadButton.RightTrigger),
        (GamepadButton.MiddleLeft, PadButton.Back), (GamepadButton.MiddleRight, PadButton.Start),
        (GamepadButton.LeftFaceUp, PadButton.DPadUp), (GamepadButton.LeftFaceDown, PadButton.DPadDown),
        (GamepadButton.LeftFaceLeft, PadButton.DPadLeft), (GamepadButton.LeftFaceRight, PadButton.DPadRight),
    ];

    readonly GameRuntime runtime;
    readonly DesktopHostOptions options;
    int appliedFrameRate = int.MinValue;
    int appliedVSync = int.MinValue;
    bool everFocused;
    bool pausedByFocus;
    Vector2 lastMouse;
    readonly Mowlark.Game.DesktopSettings settings;

    public DesktopHost(GameRuntime runtime, DesktopHostOptions options)
    {
        this.runtime = runtime;
        this.options = options;
        settings = options.Settings ?? new Mowlark.Game.DesktopSettings();
    }

    /// <summary>The size the window opens at: the command line's, else the remembered one, else the default.</summary>
    public static (int Width, int Height) StartSize(DesktopHostOptions options, Mowlark.Game.DesktopSettings? settings)
    {
        if (options.Width is { } w && options.Height is { } h) return (w, h);
        if (settings is { WindowWidth: >= DesktopHostOptions.MinSide, WindowHeight: >= DesktopHostOptions.MinSide })
            return (settings.WindowWidth, settings.WindowHeight);
        return (DesktopHostOptions.DefaultWidth, DesktopHostOptions.DefaultHeight);
    }

    public int FramesRun { get; private set; }

    static ConfigFlags WindowFlags(bool msaa) =>
        ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow | (msaa ? ConfigFlags.Msaa4xHint : 0);

    /// <summary>
    /// Opens the window hidden, at the command line's size or the default, before the app exists: making the GL
    /// context is the longest single step of a start, and the app can be made beside it. <see cref="Run"/> then gives
    /// the window its remembered size and place and shows it.
    /// </summary>
    public static void OpenHidden(int? width, int? height, bool msaa) =>
        Open(width ?? DesktopHostOptions.DefaultWidth, height ?? DesktopHostOptions.DefaultHeight, WindowFlags(msaa) | ConfigFlags.HiddenWindow);

    static void Open(int width, int height, ConfigFlags flags)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(width, height, "Mowlark");
    }

    /// <summary>Closes a window <see cref="OpenHidden"/> made when the game never got to <see cref="Run"/>.</summary>
    public static void CloseIfOpen()
    {
        if (Raylib.IsWindowReady()) Raylib.CloseWindow();
    }

    /// <summary>Opens the window and runs until the window closes, the game quits or the frame limit is reached.</summary>
    public void Run(Action startGame)
    {
        var (width, height) = StartSize(options, options.Settings);
        bool openedEarly = Raylib.IsWindowReady();
        if (!openedEarly) Open(width, height, WindowFlags(options.Msaa));
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("could not open a window");
        if (openedEarly && (Raylib.GetScreenWidth() != width || Raylib.GetScreenHeight() != height)) Raylib.SetWindowSize(width, height);
        Raylib.SetWindowMinSize(DesktopHostOptions.MinSide, DesktopHostOptions.MinSide);
        RestorePlace();
        if (openedEarly) Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        if (settings.Fullscreen) Raylib.ToggleBorderlessWindowed();
        // Escape belongs to the game (back button), not to raylib's quit shortcut.
        Raylib.SetExitKey(KeyboardKey.Null);

        var timeline = Mowlark.Game.StartupTimeline.Of(runtime);
        timeline.Mark("window made");
        var renderer = new SceneRenderer();
        GrassRenderPass.Install(renderer);
        AudioOutput? audio = null;
        try
        {
            renderer.Load();
            timeline.Mark("renderer loaded");
            UiRenderer.Load();
            timeline.Mark("UI renderer loaded");
            audio = new AudioOutput(runtime);
            runtime.Log.Info($"window {width}x{height}, msaa {(options.Msaa ? "4x" : "off")}");
            timeline.Mark("window open");
            UpdateScreenSize();
            startGame();
            Loop(renderer, audio);
        }
        finally
        {
            RememberPlace();
            options.Settings?.Save();
            audio?.Dispose();
            UiRenderer.Unload();
            renderer.Dispose();
            Raylib.CloseWindow();
        }
    }

    void Loop(SceneRenderer renderer, AudioOutput audio)
    {
        var frames = new WindowFrames(this, renderer, audio);
        try { Mowlark.Engine.Hosting.OverlappedFrameLoop.Run(frames); }
        finally { frames.Dispose(); }
        runtime.Quit();
    }

    /// <summary>One windowed frame's pieces, run by <see cref="Mowlark.Engine.Hosting.OverlappedFrameLoop"/>.</summary>
    sealed class WindowFrames(DesktopHost host, SceneRenderer renderer, AudioOutput audio) : Mowlark.Engine.Hosting.IFrameStages, IDisposable
    {
        readonly Mowlark.Engine.Diagnostics.FrameRateMeter meter = new();
        readonly FramePhases phases = new();
        readonly Mowlark.Game.StartupTimeline timeline = Mowlark.Game.StartupTimeline.Of(host.runtime);
        // The skin pictures are for windows that open only in play: they are made once the field has been drawn,
        // so the frames of the start-up before it stay short.
        SkinPortraitBaker? portraits;
        bool portraitsDone, last, showsField;

        public bool Prepare() => host.PrepareFrame(phases);

        public bool IsLast(bool closing)
        {
            var o = host.options;
            last = closing || host.runtime.QuitRequested || (o.Frames is { } n && host.FramesRun >= n);
            return last;
        }

        public void Draw()
        {
            var o = host.options;
            host.ApplyWindowMode();
            phases.Begin(FramePhases.Draw);
            Raylib.BeginDrawing();
            renderer.Draw(host.runtime);
            UiRenderer.Draw(host.runtime);
            if (last && o.ScreenshotPath != null) host.SaveScreenshot(o.ScreenshotPath);
            else if (o.ScreenshotPath != null && o.ShotEvery is { } every && host.FramesRun % every == 0)
                host.SaveScreenshot(NumberedShot(o.ScreenshotPath, host.FramesRun));
        }

        // The next step may set the field up; only a frame drawn after that shows it.
        public void Drawn() => showsField = timeline.FieldIsReady;

        public void Submit()
        {
            Rlgl.DrawRenderBatchActive();
            GlDraw.Flush();
        }

        public void Present()
        {
            phases.Begin(FramePhases.Present);
            Raylib.EndDrawing();
            phases.EndFrame();
        }

        public void Presented()
        {
            if (showsField) timeline.FrameDrawn();
            audio.Pump();
            if (!portraitsDone && timeline.Finished)
            {
                portraits ??= new SkinPortraitBaker(host.runtime);
                if (!portraits.Step(renderer))
                {
                    portraits.Dispose();
                    portraits = null;
                    portraitsDone = true;
                }
            }
            if (host.options.FpsReadout && meter.Frame(Raylib.GetTime(), GC.GetAllocatedBytesForCurrentThread()))
                host.runtime.Log.Info($"{meter.Line()}, {renderer.DrawCallsLastFrame} draws ({renderer.TrianglesLastFrame} triangles), {renderer.CulledLastFrame} culled, {phases.Line()}");
        }

        public void Dispose() => portraits?.Dispose();
    }

    /// <summary>Reads the window and input and steps the game for the next frame; true when the window is closing.</summary>
    bool PrepareFrame(FramePhases phases)
    {
        bool closing = Raylib.WindowShouldClose();
        if (closing) runtime.Quit();
        ApplyClockSettings();
        HandleWindowKeys();
        HandleFocus();
        RememberPlace();
        UpdateScreenSize();
        ReadInput();
        phases.Begin(FramePhases.Step);
        if (!closing) runtime.Step(options.FixedStep ? 1f / 60 : Raylib.GetFrameTime());
        options.AfterStep?.Invoke();
        FramesRun++;
        return closing;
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

    static bool AltHeld => Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);

    void HandleWindowKeys()
    {
        if (Raylib.IsKeyPressed(KeyboardKey.F11) || (AltHeld && Raylib.IsKeyPressed(KeyboardKey.Enter)))
        {
            // Through the setting, so the config window shows it and the next run starts the same way.
            settings.Fullscreen = !settings.Fullscreen;
            settings.Commit();
        }
    }

    void ApplyWindowMode()
    {
        bool now = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        if (now == settings.Fullscreen) return;
        Raylib.ToggleBorderlessWindowed();
        runtime.Log.Info(settings.Fullscreen ? "fullscreen" : "windowed");
    }

    /// <summary>Puts the window where it was last time, if that place is still on a monitor.</summary>
    void RestorePlace()
    {
        if (options.Width != null || settings.WindowX == int.MinValue || settings.WindowY == int.MinValue) return;
        int x = settings.WindowX, y = settings.WindowY;
        for (int m = 0; m < Raylib.GetMonitorCount(); m++)
        {
            var p = Raylib.GetMonitorPosition(m);
            int mw = Raylib.GetMonitorWidth(m), mh = Raylib.GetMonitorHeight(m);
            // At least the title bar's corner must be on the monitor, or the window could not be grabbed.
            if (x >= p.X && y >= p.Y && x < p.X + mw - 40 && y < p.Y + mh - 40)
            {
                Raylib.SetWindowPosition(x, y);
                return;
            }
        }
    }

    /// <summary>Keeps the windowed size and place for the next run (not the fullscreen one).</summary>
    void RememberPlace()
    {
        if (!Raylib.IsWindowReady() || Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowMinimized()) return;
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        if (w >= DesktopHostOptions.MinSide && h >= DesktopHostOptions.MinSide)
        {
            settings.WindowWidth = w;
            settings.WindowHeight = h;
        }
        var p = Raylib.GetWindowPosition();
        settings.WindowX = (int)p.X;
        settings.WindowY = (int)p.Y;
    }

    void HandleFocus()
    {
        bool now = Raylib.IsWindowFocused();
        // A window that never had focus (a bare X server without a window manager) has not lost it.
        if (now) everFocused = true;
        bool pause = everFocused && !now && settings.PauseOnFocusLoss;
        if (pause == pausedByFocus) return;
        pausedByFocus = pause;
        runtime.Log.Info(pause ? "window lost focus: pause" : "window focused: resume");
        runtime.SetPaused(pause);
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

        bool alt = AltHeld;
        // A tap shorter than a frame is only in raylib's queue of presses, not in the key states.
        for (int code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
        {
            if (KeyByCode.TryGetValue((KeyboardKey)code, out var tapped) && !(tapped == Key.Enter && alt)) input.SetKey(tapped, true);
        }
        foreach (var (physical, key) in KeyMap)
        {
            // Alt+Enter is the window's: the game does not see that Enter.
            if (key == Key.Enter && alt) continue;
            if (Raylib.IsKeyPressed(physical) || Raylib.IsKeyDown(physical)) input.SetKey(key, true);
        }
        foreach (var (physical, key) in KeyMap)
        {
            if (Raylib.IsKeyDown(physical) && !(key == Key.Enter && alt)) continue;
            // Enter has two physical keys; release only when neither is held.
            if (key == Key.Enter && !alt && (Raylib.IsKeyDown(KeyboardKey.Enter) || Raylib.IsKeyDown(KeyboardKey.KpEnter))) continue;
            input.SetKey(key, false);
        }

        var mouse = Raylib.GetMousePosition();
        if (options.ReadPointer && mouse != lastMouse) input.LastDevice = InputDevice.Pointer;
        lastMouse = mouse;

        input.PadConnected = Raylib.IsGamepadAvailable(0);
        if (input.PadConnected)
        {
            foreach (var (physical, button) in PadMap) input.SetPadButton(button, Raylib.IsGamepadButtonDown(0, physical));
            // Gamepad y grows downwards; the dead zone is the game's setting, applied where the stick is read.
            var pad = new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
            input.PadStick = pad;
            if (pad.Length() > settings.PadDeadZone) input.LastDevice = InputDevice.Gamepad;
        }
        else
        {
            input.PadStick = Vector2.Zero;
            foreach (var (_, button) in PadMap) input.SetPadButton(button, false);
        }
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

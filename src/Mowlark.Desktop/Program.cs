/*
 * Turns the command line into a running game and cleans up after it. Main parses the arguments,
 * takes the data folder's lock, opens the log, makes the app together with its embedded backend,
 * and hands it to a windowed or a headless host until the game ends. The order matters: nothing is
 * written to the folder before the lock is held, and the backend is set up before the app that
 * registers it. In a windowed start the app is made on a second thread while the main one opens
 * the window. The final cleanup depends on whether the app came to exist and took over the lock
 * and backend.
 */
using System.Globalization;
using Mowlark.Engine;
using Mowlark.Engine.Hosting;
using Mowlark.Engine.Persistence;
using Mowlark.Game;

namespace Mowlark.Desktop;

/// <summary>Command-line options of the executable.</summary>
public sealed record CommandLine
{
    /// <summary>
    /// Null makes Main use GameApp.DefaultDataDirectory().
    /// </summary>
    public string? DataDirectory { get; init; }
    /// <summary>
    /// Null makes Main start the embedded backend; an address here means none is started.
    /// </summary>
    public string? ServerUrl { get; init; }
    public int? Seed { get; init; }
    /// <summary>
    /// Null sets no limit, and the run lasts until the game quits or its window closes.
    /// </summary>
    public int? Frames { get; init; }
    public string? ScreenshotPath { get; init; }
    public int? ShotEvery { get; init; }
    public bool FixedStep { get; init; }
    public bool Headless { get; init; }
    public string? Scene { get; init; }
    /// <summary>Day number (1 to 32) to travel to at start, for measuring a day.</summary>
    public int? Day { get; init; }
    /// <summary>With --day: start with the upgrades a player who bought each as it opened has there.</summary>
    public bool AsPlayer { get; init; }
    public bool Msaa { get; init; } = true;
    public bool Help { get; init; }
    public bool Bot { get; init; }
    public bool DemoDrag { get; init; }
    public bool Verbose { get; init; }
    public bool Debug { get; init; }
    /// <summary>Window size from --window WxH.</summary>
    public (int Width, int Height)? Window { get; init; }
    public string? LaunchUrl { get; init; }
    public bool DebugConsentForm { get; init; }
    public bool DebugConsentDialog { get; init; }

    /// <summary>
    /// Goes to standard output for --help, and to standard error below the message when the
    /// arguments cannot be parsed.
    /// </summary>
    public const string Usage = """
        Usage: mowlark [options]
          --data-dir DIR     persistent folder (default: $XDG_DATA_HOME/mowlark)
          --server URL       backend address (default: an embedded backend on loopback)
          --seed N           seed of the game's random numbers
          --frames N         quit after N frames, running the quit handlers
          --screenshot PATH  write a PNG of the last frame
          --shot-every N     also write PATH-<frame>.png every N frames (with --screenshot)
          --fixed-step       step each windowed frame by 1/60 s whatever the clock says, so two builds' screenshots
                             of one frame can be compared pixel by pixel
          --headless         run without a window or audio, fixed 1/60 s steps, as fast as possible
                             (while a web request is out, no faster than the clock)
          --scene NAME       start scene
          --day N            open day N (1 to 32) instead of the saved one (unlocks it; for measuring)
          --as-player        with --day: raise the mower rows and booth level to what a player who bought each
                             as it opened has on that day (for bot runs from a fresh folder)
          --no-msaa          no multisampling
          --bot              let the playtest bot play (mows, sells, upgrades; reports on exit)
          --demo-drag        with --bot: the bot steers with a finger drag instead of the stick (the mouse is ignored)
          --verbose          debug lines on the console too (the log file always has them), and the frame rate
          --window WxH       window size in pixels, each side at least 360 (default: the size it had last time)
          --debug            show the debug buttons in the settings window
          --url LINK         the link the game is opened with (mowlark://open?optout=1 opts out of tracking)
          --debug-consent-form    the consent form treats you as being in the EEA
          --debug-consent-dialog  the tracking endpoint treats you as being in France (the consent dialog)
          --help             this text
        """;

    /// <summary>Parses the arguments; throws <see cref="FormatException"/> with a message for the user.</summary>
    public static CommandLine Parse(IReadOnlyList<string> args)
    {
        // Each option replaces the record with a changed copy, so a repeated option keeps its last
        // value: --frames 10 --frames 20 gives 20.
        var c = new CommandLine();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            // Moves i onto the value, so the loop's own step then passes it. The value is taken as
            // it stands, even with a leading dash, which is what lets --seed -5 through.
            string Value()
            {
                if (i + 1 >= args.Count) throw new FormatException($"{a} needs a value");
                return args[++i];
            }
            // Text that is no number, a number too large for an int and one below min all end in
            // the same message. The invariant culture keeps parsing the same on every machine.
            int Int(int min)
            {
                var v = Value();
                if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) || n < min)
                    throw new FormatException($"{a}: '{v}' is not a whole number of at least {min}");
                return n;
            }
            c = a switch
            {
                "--data-dir" => c with { DataDirectory = Value() },
                "--server" => c with { ServerUrl = ServerAddress(Value()) },
                "--seed" => c with { Seed = Int(int.MinValue) },
                "--frames" => c with { Frames = Int(1) },
                "--screenshot" => c with { ScreenshotPath = Value() },
                "--shot-every" => c with { ShotEvery = Int(1) },
                "--fixed-step" => c with { FixedStep = true },
                "--headless" => c with { Headless = true },
                "--scene" => c with { Scene = Value() },
                "--day" => c with { Day = DayNumber(a, Int(1)) },
                "--no-msaa" => c with { Msaa = false },
                "--as-player" => c with { AsPlayer = true },
                "--bot" => c with { Bot = true },
                "--demo-drag" => c with { DemoDrag = true },
                "--verbose" => c with { Verbose = true },
                "--debug" => c with { Debug = true },
                "--window" => c with { Window = WindowSize(a, Value()) },
                "--url" => c with { LaunchUrl = Value() },
                "--debug-consent-form" => c with { DebugConsentForm = true },
                "--debug-consent-dialog" => c with { DebugConsentDialog = true },
                "--help" or "-h" => c with { Help = true },
                _ => throw new FormatException($"unknown option {a}"),
            };
        }
        return c;
    }

    /// <summary>
    /// Checks only the upper end, since the caller has already had Int(1) refuse anything below 1.
    /// The result stays a day number counted from 1; the users of Day subtract 1 to get an index.
    /// </summary>
    static int DayNumber(string option, int n) =>
        n <= DataCode.DAY_MAX ? n : throw new FormatException($"{option}: there are {DataCode.DAY_MAX} days");

    /// <summary>"WxH" with each side from 360 to 16384 pixels.</summary>
    public static (int Width, int Height) WindowSize(string option, string v)
    {
        // Exactly two parts are needed, so 1280x720x2 is refused. NumberStyles.None allows digits
        // alone, which rules out signs and spaces. The lower limit is the same MinSide that the
        // host sets as the window's minimum.
        var parts = v.Split('x', 'X');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h)
            && w is >= DesktopHostOptions.MinSide and <= 16384 && h is >= DesktopHostOptions.MinSide and <= 16384)
            return (w, h);
        throw new FormatException($"{option}: '{v}' is not a size such as 1280x720 with each side from {DesktopHostOptions.MinSide} to 16384");
    }

    /// <summary>
    /// Requires an absolute http or https address. The scheme test is needed as well as the parse,
    /// because a file path can also count as an absolute address. The text is returned as typed,
    /// not in the parsed form.
    /// </summary>
    static string ServerAddress(string v)
    {
        if (!Uri.TryCreate(v, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            throw new FormatException($"--server: '{v}' is not an http or https address");
        return v;
    }
}

public static class Program
{
    public const string LogFileName = "mowlark.log";
    /// <summary>The previous run's log, kept so a crash's log survives the next start.</summary>
    public const string PreviousLogFileName = "mowlark.log.1";

    /// <summary>
    /// Returns 0 after a finished run or --help, 2 for arguments that cannot be used, and 1 when
    /// the data folder cannot be held or an exception ends the run.
    /// </summary>
    public static int Main(string[] args)
    {
        CommandLine cl;
        try
        {
            cl = CommandLine.Parse(args);
        }
        catch (FormatException e)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }
        if (cl.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }

        // Made absolute once, so the lock, the log, the backend and the app all work from the same
        // path.
        var dataDir = Path.GetFullPath(cl.DataDirectory ?? GameApp.DefaultDataDirectory());
        // The folder is checked and held before anything is written to it, the log included.
        DataFolderLock folderLock;
        // This stands before the large try block, so a failure here returns with no app, backend
        // or log to clean up.
        try
        {
            folderLock = DataFolderLock.Acquire(dataDir);
        }
        catch (DataFolderException e)
        {
            Console.Error.WriteLine("mowlark: " + e.Message);
            // The console already has the message; the window is for a player who started the game
            // without one. A headless run never opens a window.
            if (!cl.Headless) MessageWindow.Show("Mowlark cannot start", e.Message);
            return 1;
        }
        StreamWriter? logFile = null;
        // The level limit wraps the console alone. The file's sink is added without one, so
        // --verbose changes only what the console shows.
        var console = new LevelLogSink(new TextLogSink(Console.Out), cl.Verbose ? LogLevel.Debug : LogLevel.Info);
        try
        {
            string logPath = Path.Combine(dataDir, LogFileName);
            // The old log must be moved before the new one is opened, because FileMode.Create
            // would empty it. Overwriting the earlier copy keeps two logs at most.
            if (File.Exists(logPath)) File.Move(logPath, Path.Combine(dataDir, PreviousLogFileName), overwrite: true);
            // FileShare.Read lets another program read the log while the game is running.
            logFile = new StreamWriter(new FileStream(logPath, FileMode.Create, FileAccess.Write, FileShare.Read));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A log that cannot be opened does not stop the game: logFile stays null and only the
            // console sink is used.
            Console.Error.WriteLine($"cannot write the log file in {dataDir}: {e.Message}");
        }
        var sinks = new List<ILogSink> { console };
        if (logFile != null) sinks.Add(new TextLogSink(logFile));

        // Exceptions on other threads end the process; make sure the reason reaches the log first.
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
        {
            foreach (var s in sinks) s.Write(new LogEntry(DateTime.Now, LogLevel.Error, $"unhandled exception: {e.ExceptionObject}"));
        };

        // Declared outside the try block so that the finally block can tell how far the start got
        // and who has to dispose what.
        GameApp? app = null;
        BackendEndpoints? backend = null;
        try
        {
            // The embedded backend starts first, on a worker, and answers its start-up paths once before the window is
            // up, so the consent flow's first request finds it listening and warm. The app takes it over. Windowed, this
            // runs on the app's own thread, so the window starts opening without waiting for it.
            KorvexCredentials? credentials = null;
            // Must finish before GameApp.Create, whose options read the credentials and backend
            // set here. With --server it returns at once, both stay null and neither is
            // registered.
            void StartBackend()
            {
                if (cl.ServerUrl != null) return;
                // The app's runtime does not exist yet, so the backend gets a logger of its own
                // that writes to the same sinks.
                var backendLog = new Logger();
                foreach (var s in sinks) backendLog.AddSink(s);
                credentials = KorvexSetup.ForEmbeddedBackend(dataDir);
                backend = BackendSetup.EmbeddedEndpoints(dataDir, credentials, backendLog);
                backend.StartInBackground(BackendSetup.StartUpPaths, backendLog);
            }
            // These options are built before StartBackend has run. That works because
            // ConfigureServices captures the two variables and reads them only when it is called,
            // not here.
            var appOptions = new GameAppOptions
            {
                ConfigureServices = services =>
                {
                    if (credentials != null) services.Register(credentials);
                    if (backend != null) services.Register(backend);
                },
                DataDirectory = dataDir,
                ServerUrl = cl.ServerUrl,
                Seed = cl.Seed,
                StartScene = cl.Scene,
                ExtraScenes = GrassRigScene.Builders,
                Headless = cl.Headless,
                Debug = cl.Debug,
                LogSinks = sinks,
                FolderLock = folderLock,
                LaunchUrl = cl.LaunchUrl,
                ConsentDebugEea = cl.DebugConsentForm,
                ConsentDebugArea = cl.DebugConsentDialog,
            };
            // Without a window there is nothing to overlap with, so the backend and the app are
            // made one after the other on this thread.
            if (cl.Headless)
            {
                StartBackend();
                app = GameApp.Create(appOptions);
            }
            else app = CreateBesideWindow(appOptions, cl, StartBackend);
            StartupTimeline.Of(app.Runtime).Mark("app created");
            // The sounds are read or made on a worker while the window opens; "main" takes them when they are ready.
            SoundBankSource.Of(app.Runtime);
            // Disposed when the try block is left, which is before the finally block disposes the
            // app it was installed on.
            using var signals = QuitSignals.Install(app.Runtime);
            // Link taps in labels are hit-tested with the metrics the renderer draws with.
            app.Runtime.Services.Register<Mowlark.Engine.UI.ITextMeasurer>(new Mowlark.Desktop.Ui.RendererTextMeasurer());
            // A headless bot steers by drag whether or not --demo-drag is given; in a window the
            // stick is the default.
            var bot = cl.Bot ? Mowlark.Game.Testing.PlaytestBot.Install(app.Runtime,
                cl.Headless || cl.DemoDrag ? Mowlark.Game.Testing.BotSteering.Drag : Mowlark.Game.Testing.BotSteering.Stick) : null;
            // The windowed host receives app.Start as a callback because it must load the
            // renderers and set the screen size before the game starts. The day becomes an index
            // here, so --day 1 passes 0. The real pointer is ignored only when --bot and
            // --demo-drag are given together, since the bot's drag then drives it.
            if (cl.Headless) RunHeadless(app, cl);
            else new DesktopHost(app.Runtime, new DesktopHostOptions
            {
                Frames = cl.Frames, ScreenshotPath = cl.ScreenshotPath, ShotEvery = cl.ShotEvery, FixedStep = cl.FixedStep, ReadPointer = !(cl.Bot && cl.DemoDrag),
                FpsReadout = cl.Verbose, AfterStep = cl.Day is { } day ? DayJump.Hook(app.Runtime, day - 1, cl.AsPlayer) : null,
                Msaa = cl.Msaa, Width = cl.Window?.Width, Height = cl.Window?.Height, Settings = DesktopSettings.Of(app.Runtime),
            }).Run(app.Start);
            // Reached only after a host has returned normally; a run that ends in an exception
            // leaves no bot report.
            if (bot != null)
            {
                foreach (var action in bot.Report.Actions) app.Runtime.Log.Debug("bot: " + action);
                app.Runtime.Log.Info("bot: " + bot.Report);
                bot.Balance.FinishAll();
                bot.WriteBalanceReport();
                app.Runtime.Log.Info("bot: balance by day\n" + bot.Balance.ToTable());
            }
            app.Runtime.Log.Info($"exit after {app.Runtime.Clock.FrameCount} frames");
            return 0;
        }
        catch (ArgumentException e) when (app == null)
        {
            // The filter limits this to the time before the app exists, when a bad argument most
            // likely came from the command line. An ArgumentException thrown during play goes to
            // the next handler and returns 1.
            Console.Error.WriteLine(e.Message);
            return 2;
        }
        catch (Exception e)
        {
            // Written straight to the sinks because the app, and its log with it, may not exist
            // yet.
            foreach (var s in sinks) s.Write(new LogEntry(DateTime.Now, LogLevel.Error, $"unhandled exception: {e}"));
            return 1;
        }
        finally
        {
            app?.Dispose();
            // Run closes its own window, so this matters when the start failed after OpenHidden
            // and before Run; otherwise no window is ready and nothing happens.
            if (!cl.Headless) DesktopHost.CloseIfOpen();
            // Once made, the app owns the backend and the folder lock. If GameApp.Create throws
            // after StartBackend, app is still null and both are released here.
            if (app == null)
            {
                backend?.Dispose();
                folderLock.Dispose();
            }
            // Comes last so that the disposals above can still write to the log.
            logFile?.Dispose();
        }
    }

    /// <summary>
    /// Makes the app (after <paramref name="first"/>) on a thread of its own while this one opens the window (hidden
    /// until the host shows it); the window takes the longer, and neither needs the other until the host runs.
    /// </summary>
    static GameApp CreateBesideWindow(GameAppOptions options, CommandLine cl, Action first)
    {
        // Both variables are written on the maker thread and read here only after Join, so they
        // need no lock.
        GameApp? made = null;
        System.Runtime.ExceptionServices.ExceptionDispatchInfo? failed = null;
        var maker = new Thread(() =>
        {
            // An exception left to escape this thread would end the process. Captured, it is
            // thrown again on the calling thread with its stack trace, where Main's handlers can
            // choose the exit code.
            try
            {
                first();
                made = GameApp.Create(options);
            }
            catch (Exception e) { failed = System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e); }
        }) { Name = "app start-up" };
        // Started before the window so that the two overlap. The window is opened on this thread
        // because its GL context is current only where it was made, and the host draws from here.
        maker.Start();
        DesktopHost.OpenHidden(cl.Window?.Width, cl.Window?.Height, cl.Msaa);
        maker.Join();
        // Thrown only after Join, when the hidden window may already be open; Main's finally block
        // closes it.
        failed?.Throw();
        // The runtime belongs to this thread from here on.
        made!.Runtime.MakeCurrent();
        return made;
    }

    /// <summary>
    /// Steps the game without drawing, and does by hand what the windowed host does around each
    /// frame: the day hook after the step, the timeline call, and Quit at the end.
    /// </summary>
    static void RunHeadless(GameApp app, CommandLine cl)
    {
        if (cl.ScreenshotPath != null) app.Runtime.Log.Warning("--screenshot needs a window; ignored with --headless");
        // The host does not own the runtime because Main still logs through it afterwards and
        // disposes the app itself.
        using var host = new HeadlessHost(app.Runtime, ownsRuntime: false);
        // Set before Start so the game has a screen size from its first step, the same default as
        // the window's.
        host.SetScreenSize(cl.Window?.Width ?? DesktopHostOptions.DefaultWidth, cl.Window?.Height ?? DesktopHostOptions.DefaultHeight);
        app.Start();
        var timeline = StartupTimeline.Of(app.Runtime);
        var dayJump = cl.Day is { } day ? DayJump.Hook(app.Runtime, day - 1, cl.AsPlayer) : null;
        // Both conditions are tested before a step, so --frames 3 steps at counts 0, 1 and 2 and
        // stops at 3. Without --frames only a quit request ends the loop.
        while (!app.Runtime.QuitRequested && (cl.Frames is not { } n || host.FramesStepped < n))
        {
            host.Step();
            dayJump?.Invoke();
            // Nothing is drawn here, so each step is reported as a drawn frame to keep the
            // start-up timeline moving.
            timeline.FrameDrawn();
        }
        app.Runtime.Quit();
    }
}

using System.Runtime.InteropServices;
using Mowlark.Engine;

namespace Mowlark.Desktop;

/// <summary>
/// SIGTERM, SIGINT (Ctrl+C) and SIGQUIT end the game as closing the window does: the quit handlers run on the main
/// thread, so the game saves. A second signal while that is under way ends the process at once.
/// </summary>
sealed class QuitSignals : IDisposable
{
    readonly PosixSignalRegistration[] registrations;
    int received;

    QuitSignals(GameRuntime runtime)
    {
        void Handle(PosixSignalContext context)
        {
            if (Interlocked.Increment(ref received) > 1) return;
            context.Cancel = true;
            runtime.Log.Info($"{context.Signal}: quitting");
            runtime.Post(runtime.Quit);
        }
        registrations =
        [
            PosixSignalRegistration.Create(PosixSignal.SIGTERM, Handle),
            PosixSignalRegistration.Create(PosixSignal.SIGINT, Handle),
            PosixSignalRegistration.Create(PosixSignal.SIGQUIT, Handle),
        ];
    }

    public static QuitSignals Install(GameRuntime runtime) => new(runtime);

    public void Dispose()
    {
        foreach (var r in registrations) r.Dispose();
    }
}

/// <summary>Passes on the lines at or above a level (the console shows information and up unless --verbose).</summary>
sealed class LevelLogSink(ILogSink inner, LogLevel minimum) : ILogSink
{
    public void Write(in LogEntry entry)
    {
        if (entry.Level >= minimum) inner.Write(entry);
    }
}

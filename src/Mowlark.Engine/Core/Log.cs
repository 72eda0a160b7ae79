/*
 * Carries text lines from code running under a runtime to a changeable set of outputs. The static
 * facade finds the calling thread's current runtime and uses its Logger, which drops entries below
 * the minimum level, stamps the rest with local time and passes each entry to the sinks on the
 * calling thread. Logger locks only to change or copy its sink list, so the two sinks here guard
 * their own state with their own locks.
 */
namespace Mowlark.Engine;

/// <summary>
/// Declaration order is severity order, because Logger compares levels with "&lt;".
/// </summary>
public enum LogLevel { Debug, Info, Warning, Error }

public readonly record struct LogEntry(DateTime Time, LogLevel Level, string Message);

public interface ILogSink
{
    void Write(in LogEntry entry);
}

/// <summary>The runtime's log: every line goes to each sink (console, file, test capture).</summary>
public sealed class Logger
{
    readonly List<ILogSink> sinks = new();
    readonly object gate = new();

    public LogLevel MinimumLevel { get; set; } = LogLevel.Debug;

    public void AddSink(ILogSink sink) { lock (gate) sinks.Add(sink); }
    public void RemoveSink(ILogSink sink) { lock (gate) sinks.Remove(sink); }

    public void Write(LogLevel level, string message)
    {
        if (level < MinimumLevel) return;
        var e = new LogEntry(DateTime.Now, level, message);
        ILogSink[] copy;
        // Sinks run outside the lock on this copy, so one may add or remove sinks while it writes;
        // a sink removed meanwhile can still receive this entry.
        lock (gate) copy = sinks.ToArray();
        foreach (var s in copy) s.Write(e);
    }

    public void Debug(string m) => Write(LogLevel.Debug, m);
    public void Info(string m) => Write(LogLevel.Info, m);
    public void Warning(string m) => Write(LogLevel.Warning, m);
    public void Error(string m) => Write(LogLevel.Error, m);
    public void Exception(Exception e, string where) => Write(LogLevel.Error, $"{where}: {e}");
}

/// <summary>Keeps log lines in memory; tests read them.</summary>
public sealed class MemoryLogSink : ILogSink
{
    readonly List<LogEntry> entries = new();

    /// <summary>
    /// Copies the list on each read, so callers can enumerate it while other threads write.
    /// </summary>
    public IReadOnlyList<LogEntry> Entries { get { lock (entries) return entries.ToArray(); } }
    public IEnumerable<string> Lines => Entries.Select(e => e.Message);

    public void Write(in LogEntry entry) { lock (entries) entries.Add(entry); }
    public void Clear() { lock (entries) entries.Clear(); }
    public bool Contains(string fragment) => Lines.Any(l => l.Contains(fragment, StringComparison.Ordinal));
}

/// <summary>Writes "HH:mm:ss.fff LEVEL message" lines to a text writer (stdout or a file).</summary>
public sealed class TextLogSink : ILogSink
{
    readonly TextWriter writer;
    readonly object gate = new();

    public TextLogSink(TextWriter writer) => this.writer = writer;

    public void Write(in LogEntry e)
    {
        lock (gate)
        {
            // Pads the level to seven characters, the length of WARNING, so messages line up.
            writer.WriteLine($"{e.Time:HH:mm:ss.fff} {e.Level.ToString().ToUpperInvariant(),-7} {e.Message}");
            writer.Flush();
        }
    }
}

/// <summary>Static facade over the current runtime's log, for game code ("Debug.Log" style).</summary>
public static class Log
{
    /// <summary>
    /// Throws InvalidOperationException on a thread where no runtime is current.
    /// </summary>
    static Logger L => GameRuntime.Current.Log;
    public static void Debug(string m) => L.Debug(m);
    public static void Info(string m) => L.Info(m);
    public static void Warning(string m) => L.Warning(m);
    public static void Error(string m) => L.Error(m);
}

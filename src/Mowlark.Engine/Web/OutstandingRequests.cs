namespace Mowlark.Engine.Web;

/// <summary>
/// Counts the web requests of one runtime that have been sent and not yet answered, whichever client sent them.
/// The headless host reads it to keep game time from outrunning the clock on the wall while one is out.
/// </summary>
public sealed class OutstandingRequests
{
    readonly object gate = new();
    readonly ManualResetEventSlim idle = new(initialState: true);
    int count;

    /// <summary>Requests out right now.</summary>
    public int Count { get { lock (gate) return count; } }

    /// <summary>A request was sent (any thread).</summary>
    public void Begin()
    {
        lock (gate)
        {
            if (count++ == 0) idle.Reset();
        }
    }

    /// <summary>Its answer, error or time-out has been handed to the main thread (any thread).</summary>
    public void End()
    {
        lock (gate)
        {
            if (count == 0) return;
            if (--count == 0) idle.Set();
        }
    }

    /// <summary>Blocks until no request is out or <paramref name="timeout"/> has passed; true when none is out.</summary>
    public bool WaitIdle(TimeSpan timeout) => idle.Wait(timeout);
}

namespace Mowlark.Engine.Web;

/// <summary>
/// One HTTP request started by <see cref="WebRequests"/>. Its state changes only on the main thread, at the
/// start of a frame, so a routine can <c>yield return new WaitUntil(() => request.IsDone)</c>.
/// </summary>
public sealed class WebRequest
{
    readonly CancellationTokenSource cancel = new();

    internal WebRequest(string method, string url, TimeSpan? timeout)
    {
        Method = method;
        Url = url;
        Timeout = timeout;
    }

    public string Method { get; }
    public string Url { get; }
    /// <summary>Time limit of the whole request including the body; null for none.</summary>
    public TimeSpan? Timeout { get; }
    /// <summary>True once the request has ended in success, error or abort.</summary>
    public bool IsDone { get; private set; }
    /// <summary>Null on success; otherwise what went wrong (an HTTP status outside 200-299 is an error).</summary>
    public string? Error { get; private set; }
    /// <summary>The HTTP status, or 0 when no response arrived.</summary>
    public int StatusCode { get; private set; }
    /// <summary>The body as UTF-8 text (also for HTTP error statuses), or null when there is none.</summary>
    public string? Text => Bytes == null ? null : text ??= DecodeText(Bytes);
    /// <summary>The body bytes, or null when no body was read.</summary>
    public byte[]? Bytes { get; private set; }
    public bool IsAborted { get; private set; }
    public bool IsTimedOut { get; private set; }

    string? text;

    /// <summary>Signals when the background work has queued the completion (tests wait on it, then step a frame).</summary>
    internal Task Finished => finished.Task;
    readonly TaskCompletionSource finished = new(TaskCreationOptions.RunContinuationsAsynchronously);

    internal CancellationToken Token => cancel.Token;

    /// <summary>Stops the request; on the main thread it is done at once with the error "aborted".</summary>
    public void Abort()
    {
        if (IsDone) return;
        IsAborted = true;
        cancel.Cancel();
        Complete(new Outcome(0, null, "aborted", false));
    }

    internal readonly record struct Outcome(int StatusCode, byte[]? Body, string? Error, bool TimedOut);

    internal void Complete(Outcome o)
    {
        if (IsDone) return;
        StatusCode = o.StatusCode;
        Bytes = o.Body;
        Error = o.Error;
        IsTimedOut = o.TimedOut;
        IsDone = true;
    }

    internal void MarkFinished() => finished.TrySetResult();

    static string DecodeText(byte[] b)
    {
        var span = b.AsSpan();
        if (span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) span = span[3..];
        return System.Text.Encoding.UTF8.GetString(span);
    }

    public override string ToString() => $"{Method} {Url}";
}

namespace Mowlark.Engine.Platform;

/// <summary>
/// An answer a platform SDK gives later (review flow, permission prompt). Polled by routines through
/// <see cref="IsDone"/>; the SDK completes it on the main thread.
/// </summary>
public sealed class PlatformOperation<T>
{
    public bool IsDone { get; private set; }
    /// <summary>Null on success, otherwise the SDK's error text.</summary>
    public string? Error { get; private set; }
    /// <summary>The answer once done without error.</summary>
    public T? Result { get; private set; }

    /// <summary>Ends the operation with <paramref name="result"/>; later calls are ignored.</summary>
    public void Complete(T result)
    {
        if (IsDone) return;
        Result = result;
        IsDone = true;
    }

    /// <summary>Ends the operation with <paramref name="error"/>; later calls are ignored.</summary>
    public void Fail(string error)
    {
        if (IsDone) return;
        Error = error;
        IsDone = true;
    }

    public static PlatformOperation<T> Completed(T result)
    {
        var op = new PlatformOperation<T>();
        op.Complete(result);
        return op;
    }
}

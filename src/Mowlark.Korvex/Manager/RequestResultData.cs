namespace Korvex;

/// <summary>How one request ended: 0 and the body, the server's error code, or -1 for a transport failure.</summary>
public sealed record RequestResultData(int ErrorCode, string Response, object? Option)
{
    public bool WithError() => ErrorCode != 0;
}

using Mowlark.Engine;

namespace Korvex;

/// <summary>Error lines of the store-server client, all with one prefix so they are easy to find.</summary>
public static class KorvexLogger
{
    public const string Prefix = "=== Korvex: ";

    public static void Error(string message)
    {
        // Outside a running game (a tool, a unit test without a runtime) there is no log to write to.
        if (GameRuntime.CurrentOrNull is { } rt) rt.Log.Error(Prefix + message);
    }
}

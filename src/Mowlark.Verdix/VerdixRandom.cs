using Mowlark.Engine;

namespace Verdix;

/// <summary>The random source the library draws from when none is passed: the running game's global one.</summary>
public static class VerdixRandom
{
    [ThreadStatic] static GameRandom? fallback;

    /// <summary>The current runtime's random source; outside a runtime, an unseeded one per thread.</summary>
    public static GameRandom Current => GameRuntime.CurrentOrNull?.Random ?? (fallback ??= new GameRandom(null));
}

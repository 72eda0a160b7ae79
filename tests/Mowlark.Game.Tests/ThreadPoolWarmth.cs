using System.Runtime.CompilerServices;

namespace Mowlark.Game.Tests;

static class ThreadPoolWarmth
{
    /// <summary>
    /// Many tests here step a game while waiting on the thread pool (loopback replies, fake HTTP answers), and xUnit
    /// runs them side by side on pool threads; on a loaded machine the pool grows by about a thread a second, so a
    /// reply could wait out a game's own 90 s of stepped time. Start the pool wide enough for the tests running at once.
    /// </summary>
    [ModuleInitializer]
    internal static void Widen()
    {
        ThreadPool.GetMinThreads(out int workers, out int io);
        ThreadPool.SetMinThreads(Math.Max(workers, 64), Math.Max(io, 64));
    }
}

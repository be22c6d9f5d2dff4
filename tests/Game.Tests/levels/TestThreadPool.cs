using System.Runtime.CompilerServices;

namespace Game.Tests.Levels;

/// <summary>
/// Many tests run the frame loop on a blocked test thread while the bundle loader's work runs on the
/// thread pool; the pool's slow growth would stall that work behind the blocked threads and turn a few
/// milliseconds of loading into many seconds of frames. Starting with enough threads keeps loading as
/// quick as it is in the running game.
/// </summary>
internal static class TestThreadPool
{
    public const int MinimumWorkers = 32;

#pragma warning disable CA2255 // A test assembly sets up its own process, which is what module initialisers are for.
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void RaiseMinimumWorkers()
    {
        ThreadPool.GetMinThreads(out var workers, out var io);
        ThreadPool.SetMinThreads(Math.Max(workers, MinimumWorkers), io);
    }
}

using System.Collections.Concurrent;
using Engine.Backend.Raylib;

namespace Engine.Tests.Support;

/// <summary>Tests that share the one window of the test process; they never run in parallel.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class DisplayCollection : ICollectionFixture<DisplayFixture>
{
    public const string Name = "Display";
}

/// <summary>
/// Owns the test process's window on a thread of its own, because the GL context belongs to the thread
/// that opened it. Tests hand their drawing work to <see cref="Run{T}"/>.
/// </summary>
public sealed class DisplayFixture : IDisposable
{
    private readonly BlockingCollection<Action> _work = [];
    private readonly Thread _thread;
    private RaylibPlatform? _platform;

    public DisplayFixture()
    {
        if (!RaylibPlatform.DisplayAvailable)
        {
            _thread = new Thread(() => { });
            return;
        }

        var ready = new ManualResetEventSlim();
        Exception? failure = null;
        _thread = new Thread(() =>
        {
            try
            {
                _platform = new RaylibPlatform(640, 360, "Tests", resizable: false);
            }
            catch (Exception e)
            {
                failure = e;
            }

            ready.Set();
            foreach (var item in _work.GetConsumingEnumerable())
            {
                item();
            }

            _platform?.Dispose();
        })
        { IsBackground = true, Name = "Display tests" };
        _thread.Start();
        ready.Wait();
        if (failure is not null)
        {
            throw new InvalidOperationException("The test window could not be opened.", failure);
        }
    }

    /// <summary>Runs work on the window's thread with the window's platform and waits for its result.</summary>
    public T Run<T>(Func<RaylibPlatform, T> work)
    {
        var platform = _platform ?? throw new InvalidOperationException("No display.");
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        _work.Add(() =>
        {
            try
            {
                done.SetResult(work(platform));
            }
            catch (Exception e)
            {
                done.SetException(e);
            }
        });
        return done.Task.GetAwaiter().GetResult();
    }

    public void Run(Action<RaylibPlatform> work) => Run(p =>
    {
        work(p);
        return 0;
    });

    public void Dispose()
    {
        _work.CompleteAdding();
        if (_thread.IsAlive)
        {
            _thread.Join(TimeSpan.FromSeconds(10));
        }
    }
}

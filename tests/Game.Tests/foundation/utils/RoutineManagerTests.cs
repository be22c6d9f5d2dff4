/*
 * Checks delayed callbacks and per-object routines, driven by stepping a world in fixed frames.
 * The static calls use one global host in the current world, while Start with a target uses a host
 * component on that object. Routines live only as long as their host is active and alive, so the
 * tests switch off, kill and destroy hosts and then count what still runs.
 */
using Engine.Core;
using Engine.Tasks;
using Halvrick.Utils;

namespace Game.Tests.Foundation.Utils;

public sealed class RoutineManagerTests : IDisposable
{
    // A binary-exact frame length, so eight frames make exactly one second.
    private const float Frame = 0.125f;

    private readonly World _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void A_delay_calls_back_after_its_game_time_and_a_killed_one_never_does()
    {
        var calls = new List<string>();
        var first = CoroutineManager.Delay(1f, () => calls.Add("first"));
        var killed = CoroutineManager.Delay(1f, () => calls.Add("killed"));
        // A delay without a callback must be accepted and still finish, as the final running count
        // of zero shows.
        RoutineManager.Delay(0.5f, null);

        // At half speed, 8 frames of 0.125 give 0.5 seconds of game time, so nothing is due. Nine
        // more bring it to 17 * 0.0625 = 1.0625, past the one-second delay.
        _world.Time.TimeScale = 0.5f;
        _world.Frames(8, Frame);
        Assert.Empty(calls);

        CoroutineManager.Kill(killed);
        _world.Frames(9, Frame);

        Assert.Equal(["first"], calls);
        Assert.False(first.IsRunning);
        Assert.False(killed.IsRunning);
        Assert.Equal(0, RoutineManager.Instance.RunningCount);
    }

    [Fact]
    public void The_global_host_is_one_object_named_after_its_class_and_is_made_again_once_destroyed()
    {
        var host = RoutineManager.Instance;
        Assert.Same(host, RoutineManager.Of(_world));
        Assert.Equal("RoutineManager", host.GameObject.Name);

        var calls = 0;
        var waiting = RoutineManager.Delay(1f, () => calls++);
        // Destroying the host drops its pending delay. Ten frames make 1.25 seconds, long enough
        // for the callback to have run otherwise.
        GameObject.Destroy(host.GameObject);
        _world.Frames(10, Frame);

        Assert.Equal(0, calls);
        Assert.False(waiting.IsRunning);
        var again = RoutineManager.Instance;
        Assert.NotSame(host, again);
        Assert.True(again.IsAlive);
    }

    [Fact]
    public void Routines_on_an_object_stop_when_it_is_switched_off_or_killed_and_a_failing_one_is_logged()
    {
        var target = new GameObject("Target", null, _world);
        var steps = new List<string>();
        var frames = FrameScheduler.Of(_world);
        RoutineManager.Start(target, async token =>
        {
            for (var i = 0; ; i++)
            {
                steps.Add($"a{i}");
                await frames.NextFrame(token);
            }
        });
        // Start runs the routine up to its first await at once, so the first step exists before
        // any frame.
        Assert.Equal(["a0"], steps);
        _world.Frames(2, Frame);
        target.SetActive(false);
        _world.Frames(3, Frame);
        Assert.Equal(["a0", "a1", "a2"], steps);

        // Switched off, the object's host starts nothing; on again, it does.
        target.SetActive(true);
        var host = target.GetComponent<RoutineManager>()!;
        using var log = Log.Capture();
        RoutineManager.Start(target, async token =>
        {
            await frames.NextFrame(token);
            throw new InvalidOperationException("boom");
        });
        // This long delay outlives the test's frames. A count of one later shows that the failed
        // routine was removed and that the loop stopped by the switch-off did not resume.
        RoutineManager.Start(target, token => frames.Delay(100f, DelayKind.Scaled, token));
        _world.Frames(2, Frame);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Exception && e.Message.Contains("boom", StringComparison.Ordinal));
        Assert.Equal(1, host.RunningCount);

        RoutineManager.KillAll(target);
        _world.Frames(1, Frame);
        Assert.Equal(0, host.RunningCount);
        // Repeated starts on one object must reuse its host component instead of adding more.
        Assert.Single(target.GetComponents<RoutineManager>());
    }
}

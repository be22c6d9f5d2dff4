/*
 * Covers the small services around a race: the finish lock, the game pause, the level events, the
 * lookup of a handler by type and the filter of the finish line. The first three are built alone
 * and called directly, the last two run in a FlowRig. The lock and the pause share one rule: they
 * hold by token, a token counts once however often it is handed in, and the hold ends when the
 * last token goes.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Halvrick.Core.Levels;

namespace Game.Tests.Levels.Flow;

public sealed class LevelServicesTests
{
    [Fact]
    public void The_finish_lock_holds_while_any_token_does_and_a_token_never_taken_frees_nothing()
    {
        var locker = new LevelFinishLocker();
        var effect = new object();
        var other = new object();

        locker.Lock(effect);
        locker.Lock(other);
        // Effect is locked twice but unlocked once below; if the second lock counted, the lock
        // would still hold after other goes.
        locker.Lock(effect);
        locker.Unlock(new object());
        Assert.True(locker.IsLocked);
        locker.Unlock(effect);
        Assert.True(locker.IsLocked);
        locker.Unlock(other);
        Assert.False(locker.IsLocked);

        // A lock without a token holds until an unlock finds no token left.
        locker.Lock(null);
        Assert.True(locker.IsLocked);
        locker.Unlock(null);
        Assert.False(locker.IsLocked);
    }

    [Fact]
    public void The_pause_stops_game_time_while_any_token_is_held_and_one_token_paused_twice_is_released_once()
    {
        using var world = new World();
        var pause = new GamePauseManager(world);
        var shop = new object();
        var settings = new object();

        pause.Pause(shop);
        pause.Pause(shop);
        pause.Pause(settings);
        // Time is stopped while tokens are held, so this half second adds nothing, and the quarter
        // second stepped after the release is all that TimeSinceStart shows at the end.
        world.Step(0.5f);
        Assert.Equal(0f, world.Time.TimeSinceStart);

        // One release undoes both pauses of the shop; settings alone now keeps the time scale at
        // zero.
        pause.UnPause(shop);
        Assert.Equal(0f, world.Time.TimeScale);
        pause.UnPause(settings);
        Assert.Equal(1f, world.Time.TimeScale);
        world.Step(0.25f);
        Assert.Equal(0.25f, world.Time.TimeSinceStart);
    }

    [Fact]
    public void The_level_events_follow_the_passes_and_the_unload_drops_every_subscriber()
    {
        var events = new LevelEventsProcessor();
        var heard = new List<string>();
        events.LevelLoaded += () => heard.Add("loaded");
        events.RaceStart += () => heard.Add("race start");
        events.RaceLaunch += () => heard.Add("launch");
        events.FinishCross += () => heard.Add("finish cross");
        events.RaceFinish += () => heard.Add("race finish");
        events.LevelComplete += () => heard.Add("complete");
        events.LevelRestart += () => heard.Add("restart");
        events.LevelUnloaded += () => heard.Add("unloaded");

        // The level is null because the processor only passes on the signal here; its subscribers
        // get no argument.
        events.OnLevelLoaded(null!);
        events.OnRaceStart();
        events.OnRaceLaunch();
        events.OnFinishCross();
        // RaceFinish is raised for a failed race too, and the post finish that follows raises none
        // of the subscribed events.
        events.OnRaceFinish(isFail: true);
        events.OnRacePostFinish(isLevelCompleted: false);
        events.OnLevelRestart();
        events.OnLevelComplete();
        events.OnLevelUnloaded();
        Assert.Equal(["loaded", "race start", "launch", "finish cross", "race finish", "restart", "complete", "unloaded"], heard);

        // The same calls are made again without subscribing anew, so an empty list proves that the
        // unload dropped the subscribers.
        heard.Clear();
        events.OnLevelLoaded(null!);
        events.OnRaceStart();
        events.OnLevelUnloaded();
        Assert.Empty(heard);
    }

    [Fact]
    public void A_handler_is_found_by_type_first_in_handler_order_and_a_missing_one_is_no_failure()
    {
        using var rig = new FlowRig();

        Assert.True(rig.Flow.TryGetLevelFlowComponent<JournalHandler>(out var first));
        Assert.Equal("A", first.Name);
        // The handlers are all ILevelFlow, so asking for that type must give the first in the
        // list.
        Assert.True(rig.Flow.TryGetLevelFlowComponent<ILevelFlow>(out var any));
        Assert.Same(rig.Flow.LevelComponents[0], any);
        Assert.False(rig.Flow.TryGetLevelFlowComponent<Halvrick.Vehicles.IBonusProcessor>(out var none));
        Assert.Null(none);
    }

    [Fact]
    public void The_finish_line_ignores_whatever_is_not_on_the_vehicle_s_layers()
    {
        using var rig = new FlowRig();
        var debris = new GameObject("Debris", null, rig.World);
        // No layer is set on the debris, while the test vehicle sits on
        // RaceServicesInstaller.CarLayer; that is the difference the finish line has to tell.
        debris.AddComponent<BoxCollider>().Size = Vector3.One;
        debris.AddComponent<Rigidbody>().UseGravity = false;
        rig.Step();

        debris.Transform.Position = FlowRig.FinishLinePosition;
        rig.Step(5);

        Assert.False(rig.Flow.IsFinishCrossed);
        rig.CrossFinishLine();
    }
}

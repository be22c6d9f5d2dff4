using Game.Tests.Support;
using Halvrick.Monster;

namespace Game.Tests.Monster.Attacks;

/// <summary>
/// After a warm-up, the shots of every kind come from the pools and go back to them: what a shot costs is
/// measured against the same frames run without one. No kind makes garbage: the bound is the measurement's
/// own noise. The clap's sequence, the mines' throws and the shells' flights are recycled by the tween
/// runner, and a volley keeps its place in a reused object instead of a routine.
/// </summary>
[Collection(AllocationMeasurementCollection.Name)]
public sealed class AttackAllocationTests : IDisposable
{
    private const int Shots = 6;
    private const float Frame = 1f / 60f;

    /// <summary>What two runs of the same frames differ by on their own, per shot.</summary>
    private const long Noise = 256;

    private readonly EveryKindLevel _level = new();

    public void Dispose() => _level.Dispose();

    [Fact]
    public void Once_the_pools_are_warm_no_kind_of_shot_makes_garbage()
    {
        _level.StartRace(EveryKindLevel.Collection());
        _level.Rig.Control.SetAttackActive(false, MonsterAttackType.Any);
        var costs = new Dictionary<string, long>
        {
            ["barrage"] = PerShot(() => Shot(_level.Spawner<BarrageSpawner>()), 0.9f),
            ["mines"] = PerShot(() => Shot(_level.Spawner<MinefieldSpawner>(), reset: true), 0.3f),
            ["fire balls"] = PerShot(() => Shot(_level.Spawner<FireBallsSpawner>()), 1.7f),
            ["spikes"] = PerShot(() => Shot(_level.Spawner<SpikeSpawner>(), reset: true), 0.6f),
            ["clap"] = PerShot(() => Shot(_level.Spawner<ClapAttack>()), 1.1f),
            ["death ray"] = PerShot(() => Shot(_level.Spawner<DeathRay>()), 0.8f, after: () => _level.Spawner<DeathRay>().SetAttackActive(false)),
        };

        var report = "bytes per shot: " + string.Join(", ", costs.Select(c => $"{c.Key} {c.Value}"));
        Assert.True(costs.All(c => c.Value <= Noise), report);
    }

    private static void Shot(IAttackComponent attack, bool reset = false)
    {
        if (reset)
        {
            attack.ResetAttack();
        }

        attack.SetAttackActive(true);
        if (attack is not DeathRay)
        {
            attack.SetAttackActive(false);
        }
    }

    /// <summary>Bytes one shot allocates beyond the frames it runs over, after three shots of warm-up.</summary>
    private long PerShot(Action fire, float seconds, Action? after = null)
    {
        for (var i = 0; i < 3; i++)
        {
            fire();
            Run(seconds);
            after?.Invoke();
        }

        Run(seconds);

        // The runtime allocates on this thread now and then by itself, so the least of three measurements is
        // what the shots cost; the tests beside it, which would add to that, do not run meanwhile.
        var least = long.MaxValue;
        for (var trial = 0; trial < 3; trial++)
        {
            var quiet = Measure(() =>
            {
                for (var i = 0; i < Shots; i++)
                {
                    Run(seconds);
                }
            });
            var firing = Measure(() =>
            {
                for (var i = 0; i < Shots; i++)
                {
                    fire();
                    Run(seconds);
                    after?.Invoke();
                }
            });
            least = Math.Min(least, (firing - quiet) / Shots);
        }

        return least;
    }

    private static long Measure(Action action)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        action();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    private void Run(float seconds)
    {
        for (var t = 0f; t < seconds; t += Frame)
        {
            _level.World.Step(Frame);
        }
    }
}

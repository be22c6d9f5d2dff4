using System.Numerics;
using Autofac;
using Engine.Animation;
using Engine.Core;
using Engine.Physics;
using Engine.Storage;
using Game.Testing;
using Game.Tests.Levels.Road;
using Halvrick;
using Halvrick.Core.Levels;
using Halvrick.Monster;
using Halvrick.PlayerDataSystem;
using Halvrick.Pooling;
using Halvrick.UI;
using Halvrick.Vehicles;
using Xunit.Abstractions;

namespace Game.Tests.Monster.Attacks;

/// <summary>
/// The real game on the level whose monster uses every attack kind at once: each kind fires in the race
/// and hurts the vehicle, a shell that comes down on the monster carves it, and nothing of one race (no
/// shell, mine, ball, spike, mark or looping wind-up) acts in the next.
/// </summary>
public sealed class AttackRaceTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>The level whose collection holds every kind, the ray among them, in one multi group.</summary>
    private const int AllKindsLevel = 8;

    /// <summary>
    /// Where each shot lands is drawn at random, and on a busy machine a race does not replay quite the same:
    /// enough races for every kind to have struck (the spikes' lanes meet a vehicle that holds the throttle
    /// only now and then). The loop stops as soon as all have.
    /// </summary>
    private const int MaxRaces = 10;


    private static readonly string[] Kinds = ["DeathRay", "Barrage", "Minefield", "FireBalls", "Spikes", "Clap"];

    private readonly string _folder = Directory.CreateTempSubdirectory("halvrick-attacks-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void Every_kind_fires_and_hurts_the_vehicle_a_shell_carves_the_monster_and_nothing_of_a_race_acts_in_the_next()
    {
        using var log = Log.Capture();
        var store = new InMemoryPreferenceStore();
        var index = AllKindsLevel - 1;
        store.SetString(PlayerDataProvider.PlayerDataPrefsKeyPrefix + nameof(LevelsPlayerData), $$"""{"CurrentLevelIndex":{{index}},"FinishedLevelsCount":{{index}}}""");
        using var game = HeadlessGame.Boot(new HeadlessGameOptions { Preferences = store, DataFolder = _folder, RepeatableSeed = 20261228 });
        Assert.Equal($"Level_{AllKindsLevel}", game.Level.Config.Name);
        Assert.True(game.RunUntil(() => game.IsShowing<StartScreenUIWindow>(), 10f), "the start screen did not show");
        Assert.True(game.Flow.TryGetLevelFlowComponent<LevelMonsterAttackController>(out var control));
        var strategy = game.Level.RootObject.GetComponent<Engine.Di.GameObjectContext>()!.Scope!.Resolve<AttackStrategy>();
        Assert.Equal(Kinds.Length, strategy.Spawners.Count);
        var monster = game.Level.Monster!;
        var animator = monster.RootObject.GetComponent<Animator>()!;
        Assert.NotNull(animator);
        Assert.True(game.RunUntil(() => monster.MonsterHealth.IsReady.Value, 10f));

        // Every kind has an origin on the monster, held by its part.
        var origins = game.World.Scenes.FindAll<AttackOrigin>();
        Assert.All(new[] { MonsterAttackType.DeathRay, MonsterAttackType.Barrage, MonsterAttackType.Minefield, MonsterAttackType.Fireball, MonsterAttackType.Spike, MonsterAttackType.Clap }, kind => Assert.Contains(origins, o => o.AttackType == kind && o.HasJoint));

        var barrage = strategy.Spawners.OfType<BarrageSpawner>().Single();
        ShellLandsOnTheMonster(game, barrage, monster);

        var fired = new HashSet<string>();
        var hurt = new HashSet<string>();
        // The control reports a ray without a wind-up as started also when it switches it off: the ray counts
        // as fired once it has struck.
        var ray = strategy.Spawners.OfType<DeathRay>().Single();
        control.AttackStarted += e =>
        {
            if (KindOf(e) != "DeathRay")
            {
                fired.Add(KindOf(e));
            }
        };
        var acted = new HashSet<string>();
        var watched = new HashSet<object>();
        var health = 1f;
        var betweenRaces = false;
        var actedBetweenRaces = new List<string>();
        var trace = new List<string>();
        var lastState = "";
        game.Stepped += () =>
        {
            Watch(game, watched, acted);
            if (ray.TicksStarted > 0)
            {
                fired.Add("DeathRay");
            }

            var state = $"level {game.Level.GetHashCode()} finished {game.Flow.IsRaceFinished} failed {game.Flow.IsRaceFailed} health {game.Vehicle.Health.Health:0.00} ray on {ray.IsAttackEnabled} shooting {ray.IsShooting} {game.Describe().Split("; windows ")[^1]}";
            if (state != lastState)
            {
                trace.Add(state);
                lastState = state;
            }
            if (acted.Count > 0)
            {
                trace.Add($"{string.Join("+", acted)} near vehicle at {game.Vehicle.Position} health {game.Vehicle.Health.Health:0.00}");
            }

            var now = game.Vehicle.Health.Health;
            if (betweenRaces && acted.Count > 0)
            {
                actedBetweenRaces.AddRange(acted);
            }

            if (now < health - 1e-4f)
            {
                hurt.UnionWith(acted);
            }

            health = now;
            acted.Clear();
        };

        var driver = new RoadDriver(game);
        for (var race = 1; race <= MaxRaces && !(hurt.IsSupersetOf(Kinds) && race > 2); race++)
        {
            game.DeclineOffers();
            TakeTheShieldOff(game);
            health = game.Vehicle.Health.Health;
            betweenRaces = false;
            // The launch tap, then only W, as a new player who holds the throttle down.
            game.Platform.Input.MousePosition = new Vector2(640f, 400f);
            game.Platform.Input.MouseButtonsDown.Add(Engine.Input.MouseButton.Left);
            game.Step();
            game.Platform.Input.MouseButtonsDown.Clear();
            game.Step();
            Assert.True(game.IsShowing<GamePlayScreenUIWindow>(), $"the tap did not launch race {race}: {game.Describe()}");
            game.Platform.Input.KeysDown.Add(Engine.Input.Key.W);

            Assert.True(game.RunUntil(() => game.Flow.IsRaceFinished || game.Flow.IsRaceFailed || game.IsShowing<StartScreenUIWindow>(), RoadDriver.MaxDriveSeconds), $"race {race} did not end: {game.Describe()} barrage target {strategy.Spawners.OfType<BarrageSpawner>().Single().TargetPosition} accel {game.Vehicle.VehicleController.Acceleration}\n{string.Join("\n", trace.TakeLast(25))}");
            game.Platform.Input.KeysDown.Remove(Engine.Input.Key.W);
            driver.LetTheRaceEnd();
            var raceTrace = trace.ToList();
            trace.Clear();
            output.WriteLine($"race {race}: fired {string.Join(", ", fired)}; hurt by {string.Join(", ", hurt)}; health {game.Vehicle.Health.Health:0.00}");

            // Back at the start: nothing of the race is left out, the wind-ups are over, and for a while nothing acts.
            Assert.Empty(game.World.Scenes.FindAll<BarrageProjectile>());
            Assert.Empty(game.World.Scenes.FindAll<Landmine>());
            Assert.Empty(game.World.Scenes.FindAll<FireBall>());
            Assert.Empty(game.World.Scenes.FindAll<Spike>());
            Assert.Empty(game.World.Scenes.FindAll<BarrageAim>());
            Assert.Empty(control.QueuedForAnimation);
            Assert.False(ray.IsShooting || ray.IsLocked || ray.IsAttackEnabled, $"the ray of the last race still shoots: shooting {ray.IsShooting}, locked {ray.IsLocked}, on {ray.IsAttackEnabled}, active {ray.IsActiveAndEnabled} {ray.GameObject.ActiveInHierarchy} scale {game.World.Time.TimeScale}, shot from {ray.RayStartTime:0.00} to {ray.RayEndTime:0.00} at {game.World.Time.TimeSinceStart:0.00}\n{string.Join("\n", raceTrace.TakeLast(30))}");
            Assert.False(ray.Laser?.GameObject.ActiveSelf ?? false, "the ray's beam of the last race still shows");
            betweenRaces = true;
            var before = game.Vehicle.Health.Health;
            game.Run(3f);
            Assert.Equal(before, game.Vehicle.Health.Health);
            Assert.Empty(actedBetweenRaces);
            Assert.True(animator.GetCurrentStateInfo().IsName(MonsterAnimatorContent.Idle), "a wind-up of the last race plays on");
            // The start screen may have opened an offer over itself; the race must not have started.
            Assert.False(game.IsShowing<GamePlayScreenUIWindow>(), "the next race does not wait for its tap");
        }

        Assert.Superset(Kinds.ToHashSet(), fired);
        Assert.Superset(Kinds.ToHashSet(), hurt);
        Assert.False(log.Any(LogLevel.Error), string.Join("\n", log.Entries.Where(e => e.Level >= LogLevel.Error).Select(e => $"{e.Message}\n{e.Exception}")));
    }

    /// <summary>Before the launch nothing else touches the monster: a shell brought down on its legs must take voxels off.</summary>
    private static void ShellLandsOnTheMonster(HeadlessGame game, BarrageSpawner barrage, MonsterFacade monster)
    {
        var pool = game.Container.Resolve<PoolingSystem>();
        var before = monster.MonsterHealth.VoxelsCount.Value;
        var shell = pool.Pool<BarrageProjectile>(barrage.ProjectilePrefab, barrage.GetOriginPosition(), Quaternion.Identity)!;
        shell.Pool ??= pool;
        shell.SetTarget(monster.RootObject.Transform.Position + new Vector3(0f, 2f, -4f));
        shell.SetFlyDuration(1f);
        shell.Launch();
        Assert.True(game.RunUntil(() => monster.MonsterHealth.VoxelsCount.Value < before, 4f), "a shell that came down on the monster carved nothing");
        Assert.True(game.RunUntil(() => !shell.GameObject.ActiveSelf, 2f), "the landed shell did not go back to its pool");
    }

    private static string KindOf(string customEvent) => Kinds.FirstOrDefault(customEvent.StartsWith) ?? customEvent;

    /// <summary>
    /// Hooks every attack object in play once: the kind is counted as acting in the step its striker hits, the
    /// ray hands its damage to the vehicle, or its bomb goes off with the vehicle inside the blast (a shell
    /// bursting down the road in the same step as another kind's hit must not pass for a hit of its own).
    /// </summary>
    private static void Watch(HeadlessGame game, HashSet<object> watched, HashSet<string> acted)
    {
        var world = game.World;
        foreach (var ray in world.Scenes.FindAll<DeathRay>())
        {
            if (watched.Add(ray))
            {
                ray.DamageDealt += () => acted.Add("DeathRay");
            }
        }

        foreach (var shell in world.Scenes.FindAll<BarrageProjectile>())
        {
            if (watched.Add(shell) && shell.Bomb is { } bomb)
            {
                bomb.Exploded += () =>
                {
                    if (ReachesTheVehicle(game, bomb))
                    {
                        acted.Add("Barrage");
                    }
                };
            }
        }

        foreach (var mine in world.Scenes.FindAll<Landmine>())
        {
            if (watched.Add(mine) && mine.LandmineBomb is { } bomb)
            {
                bomb.Exploded += () =>
                {
                    if (ReachesTheVehicle(game, bomb))
                    {
                        acted.Add("Minefield");
                    }
                };
            }
        }

        foreach (var ball in world.Scenes.FindAll<FireBall>())
        {
            if (watched.Add(ball) && ball.Bomb is { } bomb)
            {
                bomb.Exploded += () =>
                {
                    if (ReachesTheVehicle(game, bomb))
                    {
                        acted.Add("FireBalls");
                    }
                };
            }
        }

        foreach (var striker in world.Scenes.FindAll<VoxelStriker>())
        {
            if (watched.Add(striker))
            {
                var kind = striker.GetComponentInParent<Spike>() is null ? "Clap" : "Spikes";
                striker.SpikeCollided += () => acted.Add(kind);
            }
        }
    }

    /// <summary>Whether the vehicle's own receiver stands in the blast, found as the bomb finds what it hits.</summary>
    private static bool ReachesTheVehicle(HeadlessGame game, VoxelBomb bomb)
    {
        var found = new Collider[VoxelBomb.OverlapCapacity];
        var count = PhysicsWorld.Of(game.World).OverlapSphereNonAlloc(bomb.Transform.Position, bomb.DetectionRadius, found, bomb.TriggerMask, QueryTriggerInteraction.Ignore);
        var vehicle = game.Vehicle.VehicleController.GameObject;
        return found.Take(count).Any(c => c.GameObject == vehicle && c.GetComponent<IDamageReceiver>() is not null);
    }

    private static void TakeTheShieldOff(HeadlessGame game)
    {
        // A new player's first shield would take the hits meant for the vehicle itself.
        foreach (var shield in game.Vehicle.VehicleController.GameObject.GetComponentsInChildren<ShieldDamageReceiver>())
        {
            shield.GameObject.SetActive(false);
        }
    }
}

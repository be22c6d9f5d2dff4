/*
 * Runs a whole race in the booted game for each bonus and measures its effect from outside. The
 * test empties the stock, applies one bonus through the game's own command, and subscribes to
 * Stepped before RoadDriver starts the race. That callback samples voxels, rockets and scale on
 * each step, because the vehicle and its devices may be gone once the race is over. Afterwards the
 * samples are judged by bonus, and the next race's vehicle is compared with the first one's
 * starting scale.
 */
using System.Numerics;
using Autofac;
using Game.Testing;
using Game.Tests.Levels.Road;
using Halvrick.Commands;
using Halvrick.Inputs;
using Halvrick.Vehicles;

namespace Game.Tests.Vehicles.Bonuses;

/// <summary>
/// Each bonus put on the vehicle before a race of the first level, in the real game headless, the scripted
/// player driving into the monster: what it does to the monster's voxels and to the vehicle.
/// </summary>
public sealed class BonusesInRaceTests
{
    [Theory]
    [InlineData("Bomb")]
    [InlineData("RocketLauncher")]
    [InlineData("Scale")]
    public void A_bonus_taken_before_the_race_does_its_work_in_it_and_leaves_the_vehicle_as_it_was(string id)
    {
        using var game = HeadlessGame.Boot();
        var driver = new RoadDriver(game);
        Assert.True(game.Flow.TryGetLevelFlowComponent<LevelBonusesProcessor>(out var bonuses));
        var stock = game.Container.Resolve<PlayerBonusesData>();

        // Only the bonus under test: the new player's own stock goes off the vehicle.
        bonuses.DisposeBonuses(true);
        foreach (var entry in stock.Bonuses)
        {
            entry.Amount = 0;
        }

        // A frame passes after the old bonuses are removed, before the vehicle and its scale are
        // read.
        game.Step();

        var vehicle = game.Container.Resolve<PlayerVehicleController>().Vehicle!;
        // Read before the bonus is applied, since it is the baseline both for the growth check and
        // for the next vehicle's size.
        var scale = vehicle.Transform.LocalScale;
        var def = stock.Bonuses.Single(b => b.Id == id).Def;
        game.Container.Resolve<CommandExecutor>().Execute(new ApplyBonusCommand(def));
        Assert.Equal([id], (bonuses.GetAppliedBonuses(vehicle) ?? []).Select(d => d.Id));

        var health = game.Level.Monster!.MonsterHealth;
        var before = health.VoxelsCount.Value;
        // Both devices are looked up before the race, and at least one is null in each case. The
        // patterns used on them below therefore also cover null.
        var bomb = vehicle.GetComponentInChildren<VoxelBomb>();
        var launcher = vehicle.GetComponentInChildren<RocketLauncher>();
        if (id == "Bomb")
        {
            Assert.True(bomb is { IsActiveAndEnabled: true }, "the bomb does not ride the vehicle");
        }

        var lostBeforeContact = 0;
        var grown = false;
        var rockets = 0;
        // A copied value, so the distance below is measured to where the monster stood before the
        // race, even if it moves.
        var monsterAt = game.Level.Monster.Transform.Position;
        game.Stepped += () =>
        {
            // The last sample taken beyond 25 units stays, so the figure holds only voxels lost
            // while the vehicle was still too far away to have caused it by ramming.
            if (vehicle.IsAlive && Vector3.Distance(vehicle.Transform.Position, monsterAt) > 25f)
            {
                lostBeforeContact = before - health.VoxelsCount.Value;
            }

            // Keeps the peak, because the list can no longer be read once the launcher is gone.
            // With 2 launches of 3 rockets the peak would have to be 6.
            rockets = Math.Max(rockets, launcher is { IsAlive: true } ? launcher.Rockets.Count : 0);
            // Once true it stays true. A vehicle of scale 1 has to exceed 1.2 at some step,
            // however briefly.
            grown |= vehicle.IsAlive && vehicle.Transform.LocalScale.X > scale.X * 1.2f;
        };

        var hit = driver.RaceToFirstHit();
        Assert.True(hit, $"the vehicle missed the monster: {game.Describe()}");
        switch (id)
        {
            case "Bomb":
                Assert.True(bomb is { IsExploded: true }, "the bomb did not go off at the monster");
                break;
            case "RocketLauncher":
                Assert.NotNull(launcher);
                Assert.True(launcher.IsUsed);
                Assert.Equal(launcher.MaxLaunches * launcher.RocketsPerLaunch, rockets);
                Assert.True(lostBeforeContact > 0, "the rockets carved nothing before the vehicle got there");
                break;
            default:
                Assert.True(grown, "the vehicle never grew");
                break;
        }

        // The next race's vehicle carries nothing of it and is as big as it was.
        Assert.True(game.IsShowing<Halvrick.UI.StartScreenUIWindow>());
        var next = game.Container.Resolve<PlayerVehicleController>().Vehicle!;
        Assert.Empty(bonuses.GetAppliedBonuses(next) ?? []);
        // Half a second of play passes before the exact comparison, so the size is not judged on
        // the vehicle's first frame.
        game.Run(0.5f);
        Assert.Equal(scale, next.Transform.LocalScale);
        Assert.True(health.VoxelsCount.Value < before);
    }
}

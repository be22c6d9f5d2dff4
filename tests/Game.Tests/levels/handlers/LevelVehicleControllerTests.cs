/*
 * Runs vehicle scenarios against a level set up by FlowRig, a fresh one per test case. A test
 * reads state or subscribes first, then acts through the rig (tap, move, destroy, or load inside
 * the loop), steps the simulation where the outcome needs frames, and asserts on the flow, the
 * journal and the rig's current vehicle. Replacing the vehicle is the recurring theme: references
 * to the old one are taken before the swap, because rig.Vehicle returns the new one afterwards.
 */
using Autofac;
using Game.Tests.Levels.Flow;
using Halvrick.Commands;
using Halvrick.Core.Levels.Commands;
using Halvrick.Inputs;
using Halvrick.PlayerDataSystem;
using Halvrick.UI;
using Halvrick.Vehicles;
using Publisher;

namespace Game.Tests.Levels.Handlers;

public sealed class LevelVehicleControllerTests
{
    /// <summary>
    /// Columns are the player's power, whether the level is a boss level, the expected power state
    /// and the expected destruction multiplier. A null multiplier means the value read before the
    /// change must still hold. With a band of 90 to 110, 105 counts as even, 200 as stronger and 50
    /// as weaker.
    /// </summary>
    public static TheoryData<int, bool, int, float?> CombatPowers() => new()
    {
        // The monster's power is 100; the tolerance band is a tenth either way.
        { 100, false, 0, 1f },
        { 105, false, 0, 1f },
        { 200, false, 1, 1.5f },
        { 50, false, -1, 0.6f },

        // On a boss level without a next boss configuration the vehicle's strength stays as it was.
        { 200, true, 1, null },
    };

    [Theory]
    [MemberData(nameof(CombatPowers))]
    public void The_combat_powers_set_the_power_state_and_the_vehicle_s_destruction_strength(int playerPower, bool bossLevel, int powerState, float? multiplier)
    {
        using var rig = new FlowRig();
        var cars = rig.Levels.PlayerData.GetPlayerDataByType<PlayerCarsData>();
        rig.LevelsRecord.IsBossLevelCurrent = bossLevel;
        // Read before the power changes, since the boss row compares against it: its power state
        // still becomes 1 while the multiplier stays put.
        var before = rig.Vehicle.VoxelsDestructionCollider.DestructionMultiplier;

        // No step follows, so the assignment itself has to update both the power state and the
        // vehicle.
        cars.CombatPower = playerPower;

        Assert.Equal(powerState, cars.PowerState);
        Assert.Equal(multiplier ?? before, rig.Vehicle.VoxelsDestructionCollider.DestructionMultiplier);
    }

    [Fact]
    public void The_vehicle_flies_from_the_finish_line_to_the_race_end_and_a_destruction_after_the_end_fails_nothing()
    {
        using var rig = new FlowRig();
        rig.Tap();
        rig.CrossFinishLine();
        Assert.True(rig.Vehicle.VehicleController.IsFlyingEnabled);

        rig.MoveVehicle(FlowRig.FinishGroundPosition);
        // Flying ends with the race, not on the move itself, so the flag is checked only once the
        // journal holds the finish.
        Assert.True(rig.StepUntil(() => rig.Journal.Contains("A race finish"), 10));
        Assert.False(rig.Vehicle.VehicleController.IsFlyingEnabled);

        rig.DestroyVehicle();
        rig.Step();
        Assert.False(rig.Flow.IsRaceFailed);
        Assert.DoesNotContain("A race finish fail", rig.Journal);
        Assert.False(rig.IsShowing<RaceFailScreenUIWindow>());
    }

    [Fact]
    public void A_reloaded_vehicle_stands_stopped_at_the_start_with_the_start_camera_and_carries_the_finish_ground_and_the_destruction()
    {
        using var rig = new FlowRig();
        var handler = rig.VehicleHandler;
        var heard = new List<string>();
        handler.OnVehicleDisposed += () => heard.Add("disposed");
        handler.OnVehicleCreated += () => heard.Add("created");
        handler.OnVehicleReload += () => heard.Add("reload");
        var old = rig.Vehicle;
        // Takes the vehicle away from the start, so that its position after the reload can only
        // come from the reload.
        rig.MoveVehicle(FlowRig.FinishGroundPosition - new System.Numerics.Vector3(10f, 0f, 0f));

        rig.InLoop(handler.ReloadVehicle);
        rig.UseRecordingBody();

        Assert.Equal(["disposed", "created", "reload"], heard);
        Assert.NotSame(old, rig.Vehicle);
        Assert.Equal(rig.Level.Info.CarStartPosition!.Position, rig.Vehicle.Position);
        Assert.Equal(ECameraType.Start, rig.Scope.Resolve<VehicleCamerasManager>().CameraType);
        Assert.Same(rig.Vehicle.VehicleController, rig.Levels.Resolve<PlayerVehicleController>().Vehicle);
        // The old controller has to be gone after one step; the test does not ask for that
        // directly after the reload.
        rig.Step();
        Assert.False(old.VehicleController.IsAlive);

        // The new vehicle's finish-ground hit ends the race.
        rig.Tap();
        rig.MoveVehicle(FlowRig.FinishGroundPosition);
        Assert.True(rig.StepUntil(() => rig.Journal.Contains("A race finish"), 10));
    }

    [Fact]
    public void A_vehicle_loaded_over_the_old_one_takes_the_race_with_it_and_the_old_one_ends_nothing_any_more()
    {
        using var rig = new FlowRig();
        var old = rig.Vehicle;
        rig.Tap();

        // What the tier-up effect does: a new vehicle while the old one still stands.
        rig.InLoop(rig.VehicleHandler.LoadVehicle);
        rig.UseRecordingBody();

        // Neither the old one's finish-ground hit nor its destruction ends the race.
        old.Position = FlowRig.FinishGroundPosition;
        // Frames must pass before a negative check means anything; without them the hit might
        // simply not have been handled yet.
        rig.Step(3);
        Assert.False(rig.Flow.IsRaceFinished);
        // The damage goes through the old vehicle's own receiver, as the rig's DestroyVehicle
        // would act on the current one.
        old.VehicleController.GameObject.GetComponent<VehicleDamageReceiver>()!.ReceiveDamage(new DamageData(1000f));
        rig.Step();
        Assert.False(rig.Flow.IsRaceFailed);

        // Shows that the race was still running and able to fail, so the two checks above did not
        // pass on a dead flow.
        rig.DestroyVehicle();
        rig.Step();
        Assert.True(rig.Flow.IsRaceFailed);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_vehicle_change_makes_an_owned_vehicle_current_and_rebuilds_the_level_s_vehicle_either_way(bool owned)
    {
        using var rig = new FlowRig();
        var provider = rig.Levels.Resolve<VehicleDataProvider>();
        var before = provider.GetCurrentVehicleConfig()!.Id;
        // Needs a catalogue with at least two vehicles; First throws otherwise.
        var other = rig.Levels.Race.Catalogue.CarConfigs.First(c => c.Id != before).Id;
        if (owned)
        {
            provider.SetVehicleOwned(other, true, ItemSourceType.SoftCurrency);
        }

        var old = rig.Vehicle;
        var command = new ChangeVehicleCommand(other);
        rig.InLoop(() => rig.Levels.Resolve<CommandExecutor>().Execute(command));

        // The command completes for a vehicle the player does not own too. Only the current
        // vehicle's id tells the two cases apart.
        Assert.True(command.IsCompleted);
        Assert.Equal(owned ? other : before, provider.GetCurrentVehicleConfig()!.Id);
        Assert.NotSame(old, rig.Vehicle);
    }
}

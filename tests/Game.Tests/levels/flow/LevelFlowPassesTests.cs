/*
 * Checks the order in which the level flow tells its handlers about the load, the race start and
 * the launch, and which screens are up between two handlers. Each test builds a FlowRig whose
 * journal handlers A and B write a line for each pass. ProbeA runs while A is being told, so a
 * line it returns lands between A's and B's and shows the state at that moment.
 */
using Autofac;
using Halvrick.Core.Levels;
using Halvrick.UI;
using Halvrick.Vehicles;

namespace Game.Tests.Levels.Flow;

public sealed class LevelFlowPassesTests
{
    [Fact]
    public void The_level_s_handlers_reach_the_flow_in_their_fixed_order_and_its_other_services_are_none_of_them()
    {
        using var rig = new FlowRig();

        // The journal handlers are taken out, and the rest is compared as a whole list, so adding
        // or moving a handler in the flow breaks this test.
        var handlers = rig.Flow.LevelComponents.Where(h => h is not JournalHandler).Select(h => h.GetType()).ToList();

        Assert.Equal(
            [typeof(LevelVehicleController), typeof(LevelRewardProcessor), typeof(LevelProgress), typeof(LevelSoundsController), typeof(Halvrick.Monster.LevelMonsterAttackController), typeof(Halvrick.Monster.LevelMonsterTargeting), typeof(Halvrick.Vehicles.LevelBonusesProcessor), typeof(LevelAnalyticsProcessor), typeof(LevelCamerasManager), typeof(Halvrick.Vehicles.Flying.FlyingMode), typeof(Halvrick.Vehicles.Garage.UpgradeEffect), typeof(LevelEventsProcessor), typeof(LevelOffersChecker)],
            handlers);
        Assert.Same(rig.Scope.Resolve<LevelFlowUI>(), rig.Scope.Resolve<ILevelFlowUI>());
    }

    [Fact]
    public void The_level_load_tells_every_handler_in_order_arms_the_race_between_the_two_passes_and_the_tap_launches()
    {
        using var rig = new FlowRig(load: false);
        // The probe stays silent in A's load pass and speaks in its race start, which places the
        // start screen's arrival between the two passes.
        rig.ProbeA = _ => rig.IsShowing<StartScreenUIWindow>() ? "start screen up" : null;

        rig.Load();

        Assert.Equal(["A loaded", "B loaded", "A race start", "start screen up", "B race start"], rig.Journal);
        Assert.True(rig.IsShowing<BonusesScreenUIWindow>());
        Assert.Equal(ECameraType.Start, rig.Scope.Resolve<VehicleCamerasManager>().CameraType);
        Assert.False(rig.Levels.Resolve<Halvrick.Inputs.PlayerVehicleController>().IsActive);

        rig.Journal.Clear();
        // The launch takes the start screen down before its pass and brings the gameplay screen up
        // only after it.
        rig.ProbeA = pass => pass == "launch" ? $"start screen {(rig.IsShowing<StartScreenUIWindow>() ? "up" : "gone")}, gameplay {(rig.IsShowing<GamePlayScreenUIWindow>() ? "up" : "not yet")}" : null;
        rig.Tap();

        Assert.Equal(["A launch", "start screen gone, gameplay not yet", "B launch"], rig.Journal);
        Assert.True(rig.IsShowing<GamePlayScreenUIWindow>());
        Assert.False(rig.IsShowing<BonusesScreenUIWindow>());
        Assert.True(rig.Levels.Resolve<Halvrick.Inputs.PlayerVehicleController>().IsActive);
        Assert.Equal(ECameraType.Default, rig.Scope.Resolve<VehicleCamerasManager>().CameraType);

        // The tap is disarmed once the race runs.
        rig.Journal.Clear();
        rig.Tap();
        Assert.Empty(rig.Journal);
    }
}

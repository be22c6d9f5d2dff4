/*
 * Drives a spawned vehicle's haptics through a test rig: a test changes a part's voxel count,
 * moves time on and reads the pulses the rig recorded. Pulses depend on a baseline voxel count, so
 * each test either lets the parts load first or holds loading back to see when that baseline is
 * taken.
 */
using Game.Tests.Vehicles.Assembly;
using Halvrick.Sound;
using Halvrick.Vehicles;

namespace Game.Tests.Vehicles.Feedback;

public sealed class VehicleHapticsTests : IDisposable
{
    private readonly VehicleRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void Losing_voxels_pulses_at_most_every_quarter_second_while_any_is_missing()
    {
        var vehicle = _rig.Spawn();
        var part = vehicle.Part();
        _rig.Seconds(0.6f);

        part.Change(90);
        // No time passes between the two losses, so the second falls inside the quarter second and
        // adds no pulse.
        part.Change(85);
        Assert.Equal([HapticPreset.MediumImpact], _rig.Haptics.Pulses);

        // Still short of the baseline: a later change pulses even without a new loss.
        _rig.Seconds(0.3f);
        part.Change(85);
        Assert.Equal(2, _rig.Haptics.Pulses.Count);

        _rig.Seconds(0.3f);
        // The wait is over here too, but a full count of 100 leaves nothing missing, so the total
        // stays at 2.
        part.Change(100);
        Assert.Equal(2, _rig.Haptics.Pulses.Count);
    }

    [Fact]
    public void The_baseline_is_taken_once_every_part_has_loaded()
    {
        using var rig = Unloaded();
        var vehicle = rig.Spawn();
        var part = vehicle.Part();
        rig.Seconds(0.6f);

        part.Change(60);
        Assert.Empty(rig.Haptics.Pulses);

        part.IsInitialized = true;
        rig.Seconds(0.04f);
        part.Change(50);

        Assert.Equal([HapticPreset.MediumImpact], rig.Haptics.Pulses);
        // The baseline is the 60 voxels present at load, not a full 100; 50 is below it, hence the
        // pulse.
        Assert.Equal(60, Haptics(vehicle).BaselineVoxelsCount);
    }

    [Fact]
    public void A_vehicle_gone_before_its_parts_loaded_never_starts_listening_to_them()
    {
        using var rig = Unloaded();
        var vehicle = rig.Spawn();
        var part = vehicle.Part();
        // Resolved before the vehicle goes, because the lookup needs the scope on its root.
        var haptics = Haptics(vehicle);
        rig.Seconds(0.1f);

        vehicle.Dispose();
        rig.Seconds(0.04f);
        part.IsInitialized = true;
        rig.Seconds(0.6f);
        part.Change(10);

        Assert.Equal(0, haptics.BaselineVoxelsCount);
        Assert.Empty(rig.Haptics.Pulses);
    }

    /// <summary>A rig whose vehicles' part has not loaded its grid yet when the vehicle starts.</summary>
    private static VehicleRig Unloaded() =>
        new(root => root.Transform.Children[0].GameObject.GetComponent<FakeCluster>()!.IsInitialized = false);

    private static VehicleHaptics Haptics(Vehicle vehicle) =>
        (VehicleHaptics)Autofac.ResolutionExtensions.Resolve<IEnumerable<Engine.Di.IInitializable>>(
            vehicle.Root().GetComponent<Engine.Di.GameObjectContext>()!.Scope!).Single(i => i is VehicleHaptics);
}

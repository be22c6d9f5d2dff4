/*
 * Drives a vehicle body into a wall of voxels and checks when the collider carves, when it ploughs
 * through, and how much speed it keeps. `Build` places both, already moving towards each other
 * along x, and the tests step the world until `IsInPenetration`, `Penetrated` or the wall's
 * `Damages` show the moment they wait for. While it ploughs, the body is kinematic and the
 * collider moves it; afterwards the body gets its remaining velocity back. The last two tests need
 * no world and check the tuned values and the way a material changes them.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Halvrick.Kestrun;
using VoxelEngine;
using static Halvrick.Kestrun.VoxelsDestructionMaterial;

namespace Game.Tests.Voxel.Destructions;

public sealed class VehicleDestructionTests : IDisposable
{
    private const float Frame = 0.01f;
    private const int ClusterLayer = 3;
    private readonly World _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void The_vehicle_ploughs_through_a_standing_cluster_losing_speed_and_carving_as_it_goes()
    {
        var (vehicle, destruction, wall) = Build();
        var penetrations = new List<Vector3>();
        destruction.Penetrated += penetrations.Add;

        Assert.True(_world.StepUntil(() => destruction.IsInPenetration, timeoutSeconds: 1f, deltaSeconds: Frame));
        // The event carries the velocity at impact, before the entry loss is taken off.
        Assert.Equal(20f, Assert.Single(penetrations).X, 0.5f);
        Assert.True(vehicle.IsKinematic);
        float entered = vehicle.Position.X;
        int carvesAtEntry = wall.Damages.Count;

        Assert.True(_world.StepUntil(() => !destruction.IsInPenetration, timeoutSeconds: 1f, deltaSeconds: Frame));

        // 14 units per second (70 % of the impact) as it entered, then 11, 8, 5 and 2 over one 0.02 s step
        // each, and it leaves with the last of them.
        Assert.False(vehicle.IsKinematic);
        // Each step takes off 150 × 0.02 = 3, and a further one would go below zero, so 2 is the
        // speed it leaves with. The distance is (11 + 8 + 5 + 2) × 0.02 = 0.52.
        Assert.Equal(2f, vehicle.LinearVelocity.X, 0.001f);
        Assert.Equal(0.52f, vehicle.Position.X - entered, 0.01f);
        Assert.True(wall.Damages.Count > carvesAtEntry + 3, "the penetration sphere carves every frame");

        // Still in the wall, it ploughs on from the speed it left with, not the one it first came in with.
        Assert.True(_world.StepUntil(() => penetrations.Count > 1, timeoutSeconds: 0.2f, deltaSeconds: Frame));
        Assert.Equal(2f, penetrations[1].Length(), 0.01f);
    }

    /// <summary>
    /// A speed equal to the threshold does not carve; it has to be above it.
    /// </summary>
    [Theory]
    [InlineData(0.5f, false)]
    [InlineData(1f, false)]
    [InlineData(1.5f, true)]
    public void A_contact_carves_by_the_speed_it_meets_the_wall_with_not_by_how_fast_the_vehicle_went_before(float speed, bool carves)
    {
        // The threshold is 1; the vehicle did 20 the step before it was slowed and put just short of the wall.
        var (vehicle, destruction, wall) = Build();
        // Two frames of 0.01 s make one physics step at 20, so the collider has a high earlier
        // speed that it must not use for the slow contact that follows.
        _world.Step(Frame);
        _world.Step(Frame);
        vehicle.LinearVelocity = new Vector3(speed, 0f, 0f);
        vehicle.Position = new Vector3(2.52f, 0f, 0f);

        _world.Frames(5, Frame);

        Assert.Equal(carves, wall.Damages.Count > 0);
        Assert.True(carves || !destruction.IsInPenetration, "a contact too slow to carve started ploughing");
    }

    [Fact]
    public void A_collapsed_cluster_is_carved_but_not_ploughed_through()
    {
        var (vehicle, destruction, wall) = Build();
        // Collapsed before the vehicle arrives, so the wall is already down at first contact.
        wall.Collapse();

        Assert.True(_world.StepUntil(() => wall.Damages.Count > 0, timeoutSeconds: 1f, deltaSeconds: Frame));
        // The first carve alone would not show that ploughing stays off; these frames give it time
        // to start.
        _world.Frames(5, Frame);

        Assert.False(destruction.IsInPenetration);
        Assert.False(vehicle.IsKinematic);
    }

    [Fact]
    public void A_penetration_cut_short_by_disabling_the_vehicle_gives_its_bodies_back()
    {
        // At a deceleration of 1 the speed drops by just 0.02 per step from 14, so the vehicle is
        // still deep in the wall when it is disabled.
        var (vehicle, destruction, _) = Build(deceleration: 1f);
        // A second body below the vehicle: it is made kinematic along with it and has to be given
        // back too.
        var wheel = new GameObject("Wheel", vehicle.Transform).AddComponent<Rigidbody>();
        Assert.True(_world.StepUntil(() => destruction.IsInPenetration, timeoutSeconds: 1f, deltaSeconds: Frame));
        Assert.True(wheel.IsKinematic);

        destruction.Enabled = false;
        _world.Frames(3, Frame);

        Assert.False(destruction.IsInPenetration);
        Assert.False(vehicle.IsKinematic);
        Assert.False(wheel.IsKinematic);
    }

    [Fact]
    public void An_energy_loss_of_one_or_more_leaves_the_vehicle_at_rest()
    {
        // The vehicle's own loss is 0.3, as the 70 % kept in the first test shows. Neither that
        // nor 0.9 reaches one; their sum, 1.2, does.
        var (vehicle, destruction, _) = Build(material: new VoxelsDestructionMaterial { PenetrationEnergyLoss = 0.9f });
        bool penetrated = false;
        // Waits for the event and not for `IsInPenetration`, since a penetration without any speed
        // left can be over before the flag is polled.
        destruction.Penetrated += _ => penetrated = true;

        Assert.True(_world.StepUntil(() => penetrated, timeoutSeconds: 1f, deltaSeconds: Frame));
        _world.Step(Frame);

        Assert.False(destruction.IsInPenetration);
        Assert.Equal(Vector3.Zero, vehicle.LinearVelocity);
    }

    [Fact]
    public void The_tuned_values_keep_to_their_ranges_and_the_multiplier_divides_them()
    {
        var destruction = new GameObject("Vehicle").AddComponent<VoxelsDestructionCollider>();
        // Values out of range are clamped when set: negative ones to 0, a loss above one to 1.
        destruction.SpeedThreshold = -3f;
        destruction.PenetrationDeceleration = -1f;
        destruction.InitialPenetrationEnergyLoss = 1.5f;
        Assert.Equal(0f, destruction.SpeedThreshold);
        Assert.Equal(0f, destruction.PenetrationDeceleration);
        Assert.Equal(1f, destruction.InitialPenetrationEnergyLoss);

        destruction.PenetrationDeceleration = 100f;
        destruction.InitialPenetrationEnergyLoss = 0.3f;
        destruction.DestructionMultiplier = 2f;
        Assert.Equal(50f, destruction.PenetrationDeceleration);
        Assert.Equal(0.15f, destruction.InitialPenetrationEnergyLoss, 5);
        // A multiplier of 0 does not divide, so the value reads 100 again. This also shows that
        // the set value is kept as it was and divided on reading.
        destruction.DestructionMultiplier = 0f;
        Assert.Equal(100f, destruction.PenetrationDeceleration);
    }

    /// <summary>
    /// `None` and a number outside the enum both keep the vehicle's value. `Min` and `Max` are
    /// tried both ways round, so the answer cannot hang on which argument comes first.
    /// </summary>
    [Theory]
    [InlineData(EApplicationMode.None, 4f, 8f, 4f)]
    [InlineData((EApplicationMode)7, 4f, 8f, 4f)]
    [InlineData(EApplicationMode.Average, 4f, 8f, 6f)]
    [InlineData(EApplicationMode.Min, 8f, 4f, 4f)]
    [InlineData(EApplicationMode.Min, 4f, 8f, 4f)]
    [InlineData(EApplicationMode.Max, 4f, 8f, 8f)]
    [InlineData(EApplicationMode.Max, 8f, 4f, 8f)]
    [InlineData(EApplicationMode.Sum, 0.3f, 0.3f, 0.6f)]
    public void A_material_combines_the_vehicles_value_with_its_own(EApplicationMode mode, float raw, float modification, float expected)
    {
        Assert.Equal(expected, ModifyValue(raw, modification, mode), 5);
    }

    /// <summary>
    /// A vehicle box at the origin driving at 20 along x, without gravity, into a wall cluster on the
    /// cluster layer that spans x 3 to 15; its penetration box sits in front of it.
    /// </summary>
    private (Rigidbody Vehicle, VoxelsDestructionCollider Destruction, TestCluster Wall) Build(float deceleration = 150f, VoxelsDestructionMaterial? material = null)
    {
        var wallObject = new GameObject("Wall") { Layer = ClusterLayer };
        // Cell x is drawn from x - 1 to x, so the 12 cells start at 4 - 1 = 3 and end at 15. In y
        // and z the wall runs from -2 to 2, centred on the vehicle's path.
        wallObject.Transform.Position = new Vector3(4, -1, -1);
        var wall = wallObject.AddComponent<TestCluster>();
        wall.SetVoxels(new NativeArray3d<int>(12, 4, 4, Enumerable.Repeat(VoxelTestGrids.Green, 12 * 4 * 4).ToArray()));
        var box = wallObject.AddComponent<BoxCollider>();
        box.Size = new Vector3(12, 4, 4);
        box.Center = new Vector3(5, 1, 1);
        // Without a material the wall gets no processor, and the vehicle's own values apply
        // unchanged.
        if (material is not null)
        {
            wallObject.AddComponent<VoxelsCollisionProcessor>().Initialize(wall, 7f, 1f, 0.2f, null, material);
        }

        var vehicleObject = new GameObject("Vehicle");
        // Inactive while it is put together, so the collider wakes with its mask, shapes and
        // deceleration set; the velocity follows once the body is active.
        vehicleObject.SetActive(false);
        vehicleObject.AddComponent<BoxCollider>();
        var body = vehicleObject.AddComponent<Rigidbody>();
        body.UseGravity = false;
        var destruction = vehicleObject.AddComponent<VoxelsDestructionCollider>();
        destruction.PenetrationCheckLayerMask = LayerMask.FromLayer(ClusterLayer);
        // The box covers x 0.6 to 1.4 ahead of the vehicle's centre, and the carving sphere below
        // reaches 0.5 + 0.8 = 1.3, so the two overlap in front.
        destruction.PenetrationCheckBoxCenter = new Vector3(1, 0, 0);
        destruction.PenetrationCheckBoxSize = new Vector3(0.8f, 0.8f, 0.8f);
        destruction.PenetrationSphereCenter = new Vector3(0.5f, 0, 0);
        destruction.PenetrationSphereRadius = 0.8f;
        destruction.PenetrationDeceleration = deceleration;
        vehicleObject.SetActive(true);
        body.LinearVelocity = new Vector3(20, 0, 0);
        return (body, destruction, wall);
    }
}

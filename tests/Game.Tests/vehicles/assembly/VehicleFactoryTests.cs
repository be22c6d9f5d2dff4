using System.Numerics;
using Autofac;
using Engine.Core;
using Engine.Di;
using Halvrick.Utils;
using Halvrick.Vehicles;

namespace Game.Tests.Vehicles.Assembly;

public sealed class VehicleFactoryTests : IDisposable
{
    private readonly VehicleRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void Each_vehicle_is_built_in_a_container_of_its_own_on_a_copy_of_its_tier()
    {
        var first = _rig.Spawn(tier: 1);
        var placed = first.Position;
        var second = _rig.Spawn(tier: 1);

        var root = first.VehicleController.Transform.GameObject;
        Assert.Equal("TestVehicle1", root.Name);
        Assert.Equal(new Vector3(0f, 1.5f, 0f), placed);
        var scope = root.GetComponent<GameObjectContext>()!.Scope!;
        Assert.Same(first, scope.Resolve<Vehicle>());
        Assert.Same(root.GetComponent<FakeDriving>(), first.VehicleController);
        Assert.Same(root.GetComponent<FakeDestructionCollider>(), first.VoxelsDestructionCollider);
        Assert.Same(first.CollisionHandler, scope.Resolve<CarCollisionHandler>());
        Assert.Same(first.RaceHandler.VfxModel, scope.Resolve<CarVfxModel>());
        Assert.NotNull(root.GetComponent<CollisionEventSource>());
        Assert.Same(first.Health, scope.Resolve<VehicleHealth>());
        var shake = root.GetComponent<VehicleImpulseSource>()!;
        Assert.Equal((6f, true, false, new Vector3(0f, -2f, 0f)), (shake.PenetrationShakeMinSpeed, shake.UseImpactDirection, shake.ScaleImpactWithSpeed, shake.DefaultVelocity));

        // The entry and the tier reach the vehicle's objects; the part was found although switched off.
        Assert.Same(_rig.Catalogue.CarConfigs[0], scope.Resolve<VehicleConfig>());
        Assert.Same(_rig.Catalogue.CarConfigs[0].Tiers[1], scope.Resolve<VehicleTier>());
        Assert.Same(root.Transform.Children[0].GameObject.GetComponent<FakeCluster>(), Assert.Single(scope.Resolve<IVehicleVoxelCluster[]>()));

        Assert.NotSame(first, second);
        Assert.NotSame(first.CollisionHandler, second.CollisionHandler);
        Assert.NotSame(root, second.VehicleController.Transform.GameObject);
    }

    [Fact]
    public void Disposing_the_vehicle_destroys_its_object_and_its_container_and_a_second_dispose_is_harmless()
    {
        var vehicle = _rig.Spawn();
        var root = vehicle.VehicleController.Transform.GameObject;
        var context = root.GetComponent<GameObjectContext>()!;
        var driving = (FakeDriving)vehicle.VehicleController;
        driving.Velocity = new Vector3(0f, 0f, 7f);

        vehicle.Dispose();
        _rig.World.Frames(1, 0.02f);

        Assert.True(root.IsDestroyed);
        Assert.True(context.IsDisposed);
        Assert.Throws<ObjectDisposedException>(() => context.Scope!.Resolve<Vehicle>());

        vehicle.Dispose();
        vehicle.Stop();
        Assert.Equal(Vector3.Zero, vehicle.Position);
        Assert.Equal(0f, vehicle.Speed);
        Assert.Throws<InvalidOperationException>(() => vehicle.Rotation);
        Assert.Equal(0, driving.Stops);
    }

    [Fact]
    public void The_handle_moves_and_stops_its_driving_component()
    {
        var vehicle = _rig.Spawn();
        var driving = (FakeDriving)vehicle.VehicleController;
        driving.Velocity = new Vector3(3f, 0f, 4f);

        vehicle.Position = new Vector3(10f, 0f, 2f);
        vehicle.Rotation = Quaternion.CreateFromYawPitchRoll(1f, 0f, 0f);

        Assert.Equal(new Vector3(10f, 0f, 2f), driving.Transform.Position);
        Assert.Equal(5f, vehicle.Speed);
        vehicle.Stop();
        Assert.Equal(1, driving.Stops);
        Assert.Equal(0f, vehicle.Speed);
    }

    [Fact]
    public void The_remote_destruction_tuning_reaches_each_new_vehicle_and_without_it_the_authored_values_stand()
    {
        var authored = _rig.Spawn();

        _rig.Remote["destruction_config"] = """{"VechicleDeceleration":3,"VehicleEnergyLoss":0.25,"VehicleSpeedThresh":12}""";
        var tuned = _rig.Spawn();

        Assert.Equal(1f, authored.VoxelsDestructionCollider.PenetrationDeceleration);
        var collider = tuned.VoxelsDestructionCollider;
        Assert.Equal((3f, 0.25f, 12f), (collider.PenetrationDeceleration, collider.InitialPenetrationEnergyLoss, collider.SpeedThreshold));
    }

    [Fact]
    public void A_template_whose_root_cannot_drive_is_an_authoring_error_that_names_what_is_missing()
    {
        using var rig = new VehicleRig(root => GameObject.DestroyImmediate(root.GetComponent<FakeDriving>()!));

        var error = Assert.ThrowsAny<Exception>(() => rig.Factory.Create(rig.Catalogue.CarConfigs[0], 0));

        Assert.Contains(nameof(IVehicleDriving), error.ToString(), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(3)]
    public void A_tier_the_entry_lacks_is_refused_before_anything_is_copied(int tier)
    {
        var objects = _rig.World.Scenes.ActiveScene.RootObjects.Count;

        Assert.Throws<ArgumentOutOfRangeException>(() => _rig.Factory.Create(_rig.Catalogue.CarConfigs[0], tier));

        Assert.Equal(objects, _rig.World.Scenes.ActiveScene.RootObjects.Count);
    }
}

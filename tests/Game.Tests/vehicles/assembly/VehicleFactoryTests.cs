/*
 * Checks how the vehicle factory turns a catalogue entry and a tier into a running vehicle, and
 * how the returned handle behaves until and after disposal. Each test gets its own VehicleRig,
 * which holds the world, the container, the templates and the remote values. Most tests go through
 * Spawn, which also swaps in a recording body and runs one frame; those that expect creation to
 * fail call the factory directly. Remote values must be set before a spawn, because they are
 * applied while a vehicle is being created.
 */
using System.Numerics;
using Autofac;
using Engine.Core;
using Engine.Di;
using Halvrick.Kestrun;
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
        // Read before the second spawn, which puts another vehicle on the same spot and steps the
        // world again. The rig's template places tier 1 at a height of 0.5 + 1 = 1.5.
        var placed = first.Position;
        var second = _rig.Spawn(tier: 1);

        var root = first.VehicleController.Transform.GameObject;
        Assert.Equal("TestVehicle1", root.Name);
        Assert.Equal(new Vector3(0f, 1.5f, 0f), placed);
        // Resolving from the vehicle's own scope and comparing instances shows that the handle,
        // the components on the object and the container all share the same objects.
        var scope = root.GetComponent<GameObjectContext>()!.Scope!;
        Assert.Same(first, scope.Resolve<Vehicle>());
        Assert.Same(root.GetComponent<VehicleController>(), first.VehicleController);
        Assert.Same(root.GetComponent<VoxelsDestructionCollider>(), first.VoxelsDestructionCollider);
        Assert.Same(first.CollisionHandler, scope.Resolve<CarCollisionHandler>());
        Assert.Same(first.RaceHandler.VfxModel, scope.Resolve<CarVfxModel>());
        Assert.NotNull(root.GetComponent<CollisionEventSource>());
        Assert.Same(first.Health, scope.Resolve<VehicleHealth>());
        var shake = root.GetComponent<VehicleImpulseSource>()!;
        // The first, second and last values come from the rig's shaker config, so this shows that
        // the config is copied onto the new impulse source.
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

        vehicle.Dispose();
        // A frame is run so that destruction deferred to the end of a frame has taken place before
        // the checks.
        _rig.World.Frames(1, 0.02f);

        Assert.True(root.IsDestroyed);
        Assert.True(context.IsDisposed);
        Assert.Throws<ObjectDisposedException>(() => context.Scope!.Resolve<Vehicle>());

        // From here on the handle is dead: Dispose and Stop do nothing, and position and speed
        // read as zero. Rotation throws instead, so callers must not read it after disposal.
        vehicle.Dispose();
        vehicle.Stop();
        Assert.Equal(Vector3.Zero, vehicle.Position);
        Assert.Equal(0f, vehicle.Speed);
        Assert.Throws<InvalidOperationException>(() => vehicle.Rotation);
    }

    [Fact]
    public void The_handle_moves_and_stops_its_driving_component()
    {
        var vehicle = _rig.Spawn();
        // Lengths 3 and 4 at right angles give the speed of 5 expected below, which shows that
        // Speed is read from the body.
        vehicle.VehicleController.Body.LinearVelocity = new Vector3(3f, 0f, 4f);

        vehicle.Position = new Vector3(10f, 0f, 2f);
        vehicle.Rotation = Quaternion.CreateFromYawPitchRoll(1f, 0f, 0f);

        Assert.Equal(new Vector3(10f, 0f, 2f), vehicle.VehicleController.Transform.Position);
        Assert.Equal(5f, vehicle.Speed);
        vehicle.Stop();
        Assert.Equal(0f, vehicle.Speed);
    }

    [Fact]
    public void The_remote_destruction_tuning_reaches_each_new_vehicle_and_without_it_the_authored_values_stand()
    {
        // Spawned before any remote value exists, this vehicle keeps its authored tuning and later
        // shows that new tuning does not reach vehicles already built.
        var authored = _rig.Spawn();
        var authoredDeceleration = authored.VoxelsDestructionCollider.PenetrationDeceleration;

        // The keys must be spelled exactly as here to be read. They land on
        // PenetrationDeceleration, InitialPenetrationEnergyLoss and SpeedThreshold in that order.
        _rig.Remote["destruction_config"] = """{"VechicleDeceleration":3,"VehicleEnergyLoss":0.25,"VehicleSpeedThresh":12}""";
        var tuned = _rig.Spawn();

        Assert.Equal(authoredDeceleration, authored.VoxelsDestructionCollider.PenetrationDeceleration);
        // Guards the test itself: if the authored value were already 3, the tuned result would
        // prove nothing.
        Assert.NotEqual(3f, authoredDeceleration);
        var collider = tuned.VoxelsDestructionCollider;
        Assert.Equal((3f, 0.25f, 12f), (collider.PenetrationDeceleration, collider.InitialPenetrationEnergyLoss, collider.SpeedThreshold));
    }

    [Fact]
    public void A_template_whose_root_cannot_drive_is_an_authoring_error_that_names_what_is_missing()
    {
        // The callback runs last in the template's build, so the controller exists by then and is
        // removed at once, before the factory can look for it.
        using var rig = new VehicleRig(root => GameObject.DestroyImmediate(root.GetComponent<VehicleController>()!));

        var error = Assert.ThrowsAny<Exception>(() => rig.Factory.Create(rig.Catalogue.CarConfigs[0], 0));

        // The whole error text is searched because the container may wrap the cause in an
        // exception of its own.
        Assert.Contains(nameof(VehicleController), error.ToString(), StringComparison.Ordinal);
    }

    /// <summary>
    /// Only the exact text 1 selects the flying record; 0 and any other number, such as 2, fall
    /// back to the default one.
    /// </summary>
    [Theory]
    [InlineData("1", true)]
    [InlineData("0", false)]
    [InlineData("2", false)]
    public void A_new_vehicle_drives_on_the_flying_record_only_while_the_flying_control_is_1(string flyingControl, bool flying)
    {
        _rig.Remote["flying_control_enabled"] = flyingControl;
        var vehicle = _rig.Spawn();

        Assert.Same(flying ? _rig.FlyingMove : _rig.DefaultMove, vehicle.VehicleController.MoveConfig);

        // Read once per vehicle: a later change leaves the vehicle's record alone.
        _rig.Remote["flying_control_enabled"] = flying ? "0" : "1";
        _rig.World.Frames(2, 0.02f);
        Assert.Same(flying ? _rig.FlyingMove : _rig.DefaultMove, vehicle.VehicleController.MoveConfig);
    }

    /// <summary>
    /// The rig registers templates for tiers 0 to 2, so these are the nearest values on either side
    /// of the valid range.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(3)]
    public void A_tier_the_entry_lacks_is_refused_before_anything_is_copied(int tier)
    {
        var objects = _rig.World.Scenes.ActiveScene.RootObjects.Count;

        Assert.Throws<ArgumentOutOfRangeException>(() => _rig.Factory.Create(_rig.Catalogue.CarConfigs[0], tier));

        // An unchanged number of root objects shows that the refused call left no half-built
        // vehicle in the scene.
        Assert.Equal(objects, _rig.World.Scenes.ActiveScene.RootObjects.Count);
    }
}

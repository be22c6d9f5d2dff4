using Autofac;
using Engine.Di;
using Engine.Physics;
using Halvrick.Kestrun;
using Halvrick.Utils;

namespace Halvrick.Vehicles;

/// <summary>
/// Fills the container built on a copy of a vehicle's tier template: the handle, the parts on the root,
/// the contact and race relays and the feedback. Every binding is one object per vehicle; the components
/// placed in the template get their references from here before any of them wakes.
/// </summary>
public sealed class VehicleInstaller : Installer
{
    public override void InstallBindings(ContainerBuilder builder)
    {
        builder.RegisterType<Vehicle>().AsInterfacesAndSelf().SingleInstance().Eager();

        // A root without these is an authoring error: the copy cannot become a vehicle.
        builder.BindComponentOnRoot<Rigidbody>().AsSelf().Eager();
        builder.BindComponentOnRoot<VehicleController>().AsSelf();
        builder.BindComponentOnRoot<VoxelsDestructionCollider>().AsSelf();

        builder.Register(c => c.Resolve<IInstantiator>().AddComponent<CollisionEventSource>(RootOf(c)))
            .AsSelf().ExternallyOwned().SingleInstance();
        builder.RegisterType<CarCollisionHandler>().AsInterfacesAndSelf().SingleInstance();

        // The parts lie anywhere below the root, switched off ones too (a wreck piece shown only later).
        builder.Register(c => RootOf(c).GetComponentsInChildren<IVehicleVoxelCluster>(includeInactive: true))
            .As<IVehicleVoxelCluster[]>().ExternallyOwned().SingleInstance().Eager();
        builder.Register(c => RootOf(c).GetComponentsInChildren<IVehicleVoxelPart>(includeInactive: true))
            .As<IVehicleVoxelPart[]>().ExternallyOwned().SingleInstance().Eager();
        builder.BindVehicleHealth();

        builder.RegisterType<VehicleRaceHandler>().AsSelf().SingleInstance();
        builder.RegisterType<CarVfxModel>().AsSelf().SingleInstance();
        builder.RegisterType<CarVfxController>().AsSelf().SingleInstance();
        builder.RegisterType<CarCollisionParticleSpawner>().AsImplementedInterfaces().SingleInstance().Eager();
        builder.Register(c => RootOf(c).GetComponent<VehicleSounds>()
                ?? throw new Autofac.Core.DependencyResolutionException($"{RootOf(c).Name} has no {nameof(VehicleSounds)} to bind."))
            .AsSelf().ExternallyOwned().SingleInstance();
        builder.RegisterType<VehicleHaptics>().AsImplementedInterfaces().SingleInstance();
        builder.RegisterType<WeaponController>().AsImplementedInterfaces().AsSelf().SingleInstance();
    }

    private static Engine.Core.GameObject RootOf(IComponentContext context) => context.Resolve<GameObjectContext>().GameObject;
}

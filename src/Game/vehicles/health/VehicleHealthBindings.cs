using Autofac;
using Engine.Di;

namespace Halvrick.Vehicles;

/// <summary>
/// The health, damage and wear services of one vehicle's container. The container must also hold the
/// vehicle's body, its tier and catalogue entry, and its voxel parts as <see cref="IVehicleVoxelPart"/>s.
/// </summary>
public static class VehicleHealthBindings
{
    /// <summary>
    /// One logic and one health container per vehicle, shared by the health, the damage receiver and the
    /// wear visual of the template; the wear stages come from the catalogue entry of this vehicle.
    /// </summary>
    public static void BindVehicleHealth(this ContainerBuilder builder)
    {
        ArgumentNullException.ThrowIfNull(builder);
        builder.RegisterType<VehicleHealth>().AsInterfacesAndSelf().SingleInstance();
        builder.RegisterType<VehicleHealthDataProvider>().As<IHealthDataProvider>().SingleInstance();
        builder.RegisterType<DefaultDamageLogic>().As<IDamageLogic>().SingleInstance();
        builder.RegisterType<VehicleHealthContainer>().As<BaseHealthContainer>().SingleInstance();
        builder.RegisterType<DestructionStagesProvider>().AsSelf().SingleInstance();
    }
}

using Autofac;
using Engine.Content;
using Engine.Core;
using Engine.Di;
using Halvrick.PlayerDataSystem;

namespace Halvrick.Vehicles.Garage;

/// <summary>The garage of the whole run: its stored record, the garage itself, its settings and the display-vehicle factory.</summary>
public sealed class GarageInstaller(GarageConfig? config = null) : Installer
{
    public override void InstallBindings(ContainerBuilder builder)
    {
        builder.Register(c => c.Resolve<PlayerDataProvider>().GetPlayerDataByType<GaragePlayerData>()).AsSelf().SingleInstance().ExternallyOwned();
        builder.RegisterType<Garage>().As<IGarage>().AsSelf().SingleInstance().Eager();
        builder.Register(c => config ?? (c.TryResolve<Resources>(out var resources) && resources.TryLoad<GarageConfig>(GarageConfig.ResourcePath, out var authored) ? authored : new GarageConfig()))
            .AsSelf().SingleInstance();
        builder.RegisterType<VehicleFactory>().AsSelf().SingleInstance();
    }
}

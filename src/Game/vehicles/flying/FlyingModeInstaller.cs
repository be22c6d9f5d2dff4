using Autofac;
using Engine.Core;
using Engine.Di;
using Halvrick.PlayerDataSystem;

namespace Halvrick.Vehicles.Flying;

/// <summary>The run's flying settings, shared by every level's flying mode and tutorial, and the tutorial's stored count.</summary>
public sealed class FlyingModeInstaller(FlyingModeConfig? config = null) : Installer
{
    public override void InstallBindings(ContainerBuilder builder)
    {
        builder.BindInstance(config ?? new FlyingModeConfig { FlyingCameraTemplate = FlyingCameraTemplate.Create() }).AsSelf();
        builder.Register(c => c.Resolve<PlayerDataProvider>().GetPlayerDataByType<FlyingModePlayerData>()).AsSelf().SingleInstance().ExternallyOwned();
    }
}

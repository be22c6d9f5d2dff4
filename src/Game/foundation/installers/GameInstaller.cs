using Autofac;
using Engine.Content;
using Engine.Core;
using Engine.Di;
using Engine.Rendering;
using Halvrick.PlayerDataSystem;
using Halvrick.Remote;
using Halvrick.Sound;
using Halvrick.Startup;

namespace Halvrick.Installers;

/// <summary>
/// The game-wide services of the foundation: the entry point that runs the start-up, the main camera,
/// the remote-setting readers of the whole run and the foundation's stored records, bound as the very
/// objects the stored-record registry holds.
/// </summary>
public sealed class GameInstaller(Template mainCameraTemplate, PlayerDataProvider playerData) : Installer
{
    public override void InstallBindings(ContainerBuilder builder)
    {
        builder.RegisterType<EnterPoint>().AsImplementedInterfaces().SingleInstance().Eager();
        builder.BindTemplateComponent<Camera>(mainCameraTemplate).AsSelf().Eager();
        builder.Register(c => HapticConfig.Load(c.Resolve<Resources>())).AsSelf().SingleInstance();

        // What the readers read: the publisher's current remote record, turned into the game's record at every read.
        builder.RegisterType<RemoteDestructionsConfigurator>().AsSelf().SingleInstance().Eager();
        builder.RegisterType<VibrationsSettingsController>().AsSelf().SingleInstance().Eager();
        builder.RegisterType<RaceFinishConfigurator>().AsSelf().SingleInstance().Eager();

        builder.BindInstance(playerData).AsSelf();
        builder.BindInstance(playerData.GetPlayerDataByType<CommonPlayerData>()).AsSelf();
        BindSoftCurrencySystems(builder);
    }

    private void BindSoftCurrencySystems(ContainerBuilder builder)
    {
        // Queued, so the balance gets the analytics tracker it books every change with.
        var softCurrency = playerData.GetPlayerDataByType<PlayerSoftCurrencyData>();
        builder.BindInstance(softCurrency).AsSelf();
        builder.QueueForInjection(softCurrency);
    }
}

using Autofac;
using Engine.Core;
using Engine.Di;
using Engine.Rendering;
using Halvrick.PlayerDataSystem;
using Halvrick.Startup;

namespace Halvrick.Installers;

/// <summary>
/// The game-wide services of the foundation: the entry point that runs the start-up, the main camera and
/// the stored-record registry. The stored records themselves are bound by the installers of their
/// features, as the very objects the registry holds.
/// </summary>
public sealed class GameInstaller(Template mainCameraTemplate, PlayerDataProvider playerData) : Installer
{
    public override void InstallBindings(ContainerBuilder builder)
    {
        builder.RegisterType<EnterPoint>().AsImplementedInterfaces().SingleInstance().Eager();
        builder.BindTemplateComponent<Camera>(mainCameraTemplate).AsSelf().Eager();
        builder.BindInstance(playerData).AsSelf();
    }
}

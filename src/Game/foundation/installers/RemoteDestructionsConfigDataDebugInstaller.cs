using Autofac;
using Engine.Di;
using Halvrick.Remote;

namespace Halvrick.Installers;

/// <summary>
/// A place to keep a destruction tuning record at hand while tuning by hand: it binds nothing, and nothing
/// reads its record; the remote destruction_config is what the game applies.
/// </summary>
public sealed class RemoteDestructionsConfigDataDebugInstaller(RemoteDestructionsConfigData? remoteDataCache = null) : Installer
{
    public RemoteDestructionsConfigData RemoteDataCache { get; } = remoteDataCache ?? new RemoteDestructionsConfigData();

    public override void InstallBindings(ContainerBuilder builder)
    {
    }
}

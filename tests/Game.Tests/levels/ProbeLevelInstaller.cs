using Autofac;
using Engine.Di;

namespace Game.Tests.Levels;

/// <summary>The further installer a test level's template carries: it adds the probe handler to the level's container.</summary>
public sealed class ProbeLevelInstaller(List<string> journal) : Installer
{
    public override void InstallBindings(ContainerBuilder builder) =>
        builder.RegisterType<ProbeHandler>().AsInterfacesAndSelf().SingleInstance().WithParameter(TypedParameter.From(journal));
}

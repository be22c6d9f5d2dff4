using Autofac;
using Engine.Di;

namespace Game.Tests.Levels.Flow;

/// <summary>The installer a flow test's level template carries: two journal handlers, "A" (with the test's probe) then "B", in the level's container.</summary>
internal sealed class JournalLevelInstaller(List<string> journal, Func<string, string?>? probeA) : Installer
{
    public override void InstallBindings(ContainerBuilder builder)
    {
        builder.Register(_ => new JournalHandler("A", journal, probeA)).AsInterfacesAndSelf().SingleInstance();
        builder.Register(_ => new JournalHandler("B", journal)).AsInterfacesAndSelf().SingleInstance();
    }
}

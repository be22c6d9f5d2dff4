using Autofac;
using Engine.Di;

namespace Halvrick.Meta.Boosters;

/// <summary>The remote booster settings of the run and the authored booster offer sets.</summary>
public sealed class BoosterOffersInstaller : Installer
{
    public override void InstallBindings(ContainerBuilder builder)
    {
        builder.RegisterType<BoostersRemoteConfigurator>().AsInterfacesAndSelf().SingleInstance().Eager();
        builder.Register(c => MetaContent.Load<BoosterOffersSettings>(c, BoosterOffersSettings.ResourcePath)).AsSelf().SingleInstance();
    }
}

using Autofac;
using Engine.Content;
using Engine.Di;
using Halvrick.PlayerDataSystem;

namespace Halvrick.Vehicles;

/// <summary>
/// The bonus stock and definitions of the whole run, and the shields' health and damage rule. It belongs in
/// the root container: every level's bonus handler and every shield made there need what it binds.
/// </summary>
public sealed class BonusesInstaller(BonusDef[] bonuses, Func<PlayerDataProvider>? playerData = null, BonusesStartingStock? startingStock = null) : Installer
{
    public BonusDef[] Bonuses => bonuses;

    /// <summary>The authored definitions and a new player's stock.</summary>
    public static BonusesInstaller FromContent(Resources resources, Func<PlayerDataProvider>? playerData = null)
    {
        var content = BonusesContent.Load(resources);
        var stock = new BonusesStartingStock([.. (content.StartingStock ?? []).Where(s => s?.Id is { Length: > 0 }).Select(s => (s.Id!, s.Amount))]);
        return new BonusesInstaller(content.CreateDefinitions(), playerData, stock);
    }

    public override void InstallBindings(ContainerBuilder builder)
    {
        var record = (playerData?.Invoke() ?? PlayerDataProvider.Instance).GetPlayerDataByType<PlayerBonusesData>();
        builder.BindInstance(record).AsInterfacesAndSelf().Eager();
        builder.BindInstance(bonuses).As<BonusDef[]>().Eager();
        if (startingStock is not null)
        {
            builder.BindInstance(startingStock).AsSelf();
        }

        builder.QueueForInjection(record);
        builder.RegisterType<BonusSpender>().AsImplementedInterfaces().SingleInstance();
        builder.RegisterType<BonusesDebuger>().AsImplementedInterfaces().AsSelf().SingleInstance().Eager();

        // Kept to the shields by their own types: the vehicles' containers bind the vehicle's health and
        // damage rule under the shared interfaces.
        builder.RegisterType<ShieldHealthDataProvider>().AsSelf().SingleInstance();
        builder.RegisterType<ShieldDamageLogic>().AsSelf().SingleInstance();
        builder.Register(c => new ShieldHealthContainer(c.Resolve<ShieldHealthDataProvider>())).AsSelf().InstancePerDependency();
    }

    /// <summary>
    /// The bonus handler's own container: the handler and then the five processors in the order every
    /// application offers a definition to them. The container runs no hooks; the handler disposes them.
    /// </summary>
    public static void InstalBonusProcessor(ContainerBuilder sub)
    {
        ArgumentNullException.ThrowIfNull(sub);
        sub.RegisterType<LevelBonusesProcessor>().AsSelf().SingleInstance();
        sub.RegisterType<BombBonusProcessor>().As<IBonusProcessor>().AsSelf().SingleInstance().ExternallyOwned();
        sub.RegisterType<RocketLauncherBonusProcessor>().As<IBonusProcessor>().AsSelf().SingleInstance().ExternallyOwned();
        sub.RegisterType<SpinBonusProcessor>().As<IBonusProcessor>().AsSelf().SingleInstance().ExternallyOwned();
        sub.RegisterType<ScaleBonusProcessor>().As<IBonusProcessor>().AsSelf().SingleInstance().ExternallyOwned();
        sub.RegisterType<ShieldBonusProcessor>().As<IBonusProcessor>().AsSelf().SingleInstance().ExternallyOwned();
    }
}

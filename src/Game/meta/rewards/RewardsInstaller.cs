/*
 * Wires reward granting in a sub-container and exposes RewardsProcessor, which takes the
 * IRewardProcessor registrations as a list and asks them in turn until one accepts the record.
 */
using Autofac;
using Engine.Di;

namespace Halvrick.Meta.Rewards;

/// <summary>The reward processors in their fixed order, behind the one service that grants through them.</summary>
public sealed class RewardsInstaller : Installer
{
    public override void InstallBindings(ContainerBuilder builder) =>
        builder.BindFromSubContainer<RewardsProcessor>(sub =>
        {
            sub.RegisterType<RewardsProcessor>().AsSelf().SingleInstance();
            // Each processor accepts a different record type, so no two compete for a record; a
            // type without a processor here makes Process return false.
            sub.RegisterType<SoftRewardProcessor>().As<IRewardProcessor>().SingleInstance();
            sub.RegisterType<VariableSoftRewardProcessor>().As<IRewardProcessor>().SingleInstance();
            sub.RegisterType<NoAdsRewardProcessor>().As<IRewardProcessor>().SingleInstance();
            sub.RegisterType<VehicleRewardProcessor>().As<IRewardProcessor>().SingleInstance();
            sub.RegisterType<BonusRewardProcessor>().As<IRewardProcessor>().SingleInstance();
        }).AsSelf();
}

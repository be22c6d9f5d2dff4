/*
 * Wires the restriction check in a sub-container, where RestrictionsProcessor takes the
 * IRestrictionProcessor registrations as a list. It is exposed as IInitializable too, because
 * Initialize fills its lookup by type; until that has run, every non-null definition fails.
 */
using Autofac;
using Engine.Di;

namespace Halvrick.Meta.Restrictions;

/// <summary>The restriction processors in their fixed order, behind the one service that picks among them.</summary>
public sealed class RestrictionsInstaller : Installer
{
    public override void InstallBindings(ContainerBuilder builder) =>
        builder.BindFromSubContainer<RestrictionsProcessor>(sub =>
        {
            sub.RegisterType<RestrictionsProcessor>().AsSelf().SingleInstance();
            // A new kind needs a registration here, or its definitions fail; two processors for
            // one kind make Initialize throw on the duplicate key.
            sub.RegisterType<FinishedLevelsRestrictionProcessor>().As<IRestrictionProcessor>().SingleInstance().Eager();
            sub.RegisterType<HasVehicleRestrictionProcessor>().As<IRestrictionProcessor>().SingleInstance().Eager();
            sub.RegisterType<HasNoAdsRestrictionProcessor>().As<IRestrictionProcessor>().SingleInstance().Eager();
            sub.RegisterType<ShopAvailabilityRestrictionProcessor>().As<IRestrictionProcessor>().SingleInstance().Eager();
            sub.RegisterType<BonusAvailableRestrictionProcessor>().As<IRestrictionProcessor>().SingleInstance().Eager();
            sub.RegisterType<ShowOnLevelInterstitialsRestrictionProcessor>().As<IRestrictionProcessor>().SingleInstance().Eager();
        }).AsSelf().As<IInitializable>().Eager();
}

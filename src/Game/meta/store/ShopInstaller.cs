/*
 * Registers the shop's services as container singletons, so whoever resolves them shares one
 * catalogue, one soft-currency shop and one purchaser.
 */
using Autofac;
using Engine.Di;

namespace Halvrick.Meta.Store;

/// <summary>The catalogue, the soft-currency shop, the upgrade step by advertisement and the purchase of products.</summary>
public sealed class ShopInstaller(StoreParameters? storeParameters = null) : Installer
{
    public override void InstallBindings(ContainerBuilder builder)
    {
        var given = storeParameters;
        // Parameters handed to the constructor win; the authored resource is loaded only when none
        // were given.
        builder.Register(c => given ?? MetaContent.Load<StoreParameters>(c, StoreParameters.ResourcePath)).AsSelf().SingleInstance();
        builder.RegisterType<StoreProductManager>().AsSelf().SingleInstance().Eager();
        builder.RegisterType<TierAdBuyer>().As<ITierAdBuyer>().SingleInstance();
        builder.RegisterType<BasicShop>().AsSelf().SingleInstance();
        builder.RegisterType<ProductPurchaser>().AsSelf().SingleInstance();
    }
}

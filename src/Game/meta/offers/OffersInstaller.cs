using Autofac;
using Engine.Core;
using Engine.Di;
using Halvrick.Meta.Store;
using Halvrick.PlayerDataSystem;

namespace Halvrick.Meta.Offers;

/// <summary>
/// The authored offers with their products found in the catalogue, the stored offer states and the
/// controller; then the activator processors in their fixed order. An offer whose product the catalogue
/// lacks is left out, with an error in the log.
/// </summary>
public sealed class OffersInstaller(OffersDef? offers = null) : Installer
{
    public override void InstallBindings(ContainerBuilder builder)
    {
        var given = offers;
        builder.Register(c => Resolve(given ?? MetaContent.Load<OffersDef>(c, OffersDef.ResourcePath), c.Resolve<StoreProductManager>())).AsSelf().SingleInstance();
        builder.Register(c => (c.ResolveOptional<PlayerDataProvider>() ?? PlayerDataProvider.Instance).GetPlayerDataByType<OffersSaveData>())
            .AsSelf()
            .ExternallyOwned()
            .SingleInstance();
        builder.RegisterType<OffersController>().AsInterfacesAndSelf().SingleInstance().Eager();
        builder.BindFromSubContainer<OfferActivatorsProcessor>(sub =>
        {
            sub.RegisterType<OfferActivatorsProcessor>().AsSelf().SingleInstance();
            sub.RegisterType<LevelOfferActivatorProcessor>().As<IOfferActivatorProcessor>().SingleInstance().Eager();
            sub.RegisterType<SessionOfferActivatorProcessor>().As<IOfferActivatorProcessor>().SingleInstance().Eager();
            sub.RegisterType<TimerOfferActivatorProcessor>().As<IOfferActivatorProcessor>().SingleInstance().Eager();
        }).AsSelf().As<IInitializable>().Eager();
    }

    private static OffersDef Resolve(OffersDef offers, StoreProductManager store)
    {
        var kept = new List<OfferDef>();
        foreach (var offer in offers.Offers)
        {
            var product = offer?.Product ?? store.Products.FirstOrDefault(p => p.Id == offer?.ProductId && p.IsValid);
            if (offer is null || product is null)
            {
                Log.Error($"The offer \"{offer?.Id}\" names the product \"{offer?.ProductId}\", which the catalogue lacks; the offer is left out");
                continue;
            }

            offer.Product = product;
            kept.Add(offer);
        }

        offers.Offers = [.. kept];
        return offers;
    }
}

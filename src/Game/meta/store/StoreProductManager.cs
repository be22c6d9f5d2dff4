using Engine.Core;

namespace Halvrick.Meta.Store;

/// <summary>Hands out the catalogue and finds a product by id.</summary>
public sealed class StoreProductManager(StoreParameters storeParameters)
{
    public IReadOnlyList<IAPProductDefinition> Products => storeParameters.Products;

    /// <summary>The first product with the id; a miss, or a product without id, is logged and returned as it is.</summary>
    public IAPProductDefinition? GetProduct(string productID)
    {
        var product = storeParameters.Products.FirstOrDefault(p => p.Id == productID);
        if (product is null || !product.IsValid)
        {
            Log.Error("<color=green>[IAP]</color> Can't find product with ID: <b>" + productID + "</b>");
        }

        return product;
    }
}

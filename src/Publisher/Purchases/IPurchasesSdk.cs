namespace Publisher;

/// <summary>Purchases of catalogue products for real money. Every purchase ends in exactly one call of its callback, on the main thread.</summary>
public interface IPurchasesSdk
{
    /// <summary>True while a purchase waits for its answer.</summary>
    bool IsPurchasing { get; }

    /// <param name="priceText">The price as the player sees it, for example "4.99 USD".</param>
    /// <param name="onCompleted">True when the product was bought, false when the purchase was cancelled or refused.</param>
    void Purchase(string productId, string title, string priceText, Action<bool> onCompleted);
}

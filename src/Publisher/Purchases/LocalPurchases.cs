using Engine.Core;

namespace Publisher;

/// <summary>
/// Purchases on a desktop build, where no real money can change hands: a local card names the product and
/// its price, and the player completes or cancels the purchase there (the back key cancels). A card taken
/// down unanswered (the world closing) cancels it. One purchase at a time; a second one meanwhile is refused.
/// </summary>
public sealed class LocalPurchases(World world, ILocalizationSdk? texts = null) : IPurchasesSdk
{
    /// <summary>The card on screen, or null.</summary>
    public SdkPopup? CurrentCard { get; private set; }

    public bool IsPurchasing => CurrentCard is not null;

    public void Purchase(string productId, string title, string priceText, Action<bool> onCompleted)
    {
        ArgumentNullException.ThrowIfNull(onCompleted);
        if (string.IsNullOrWhiteSpace(productId) || CurrentCard is not null)
        {
            Log.Info($"Purchase of \"{productId}\" refused: {(CurrentCard is not null ? "another purchase is waiting" : "no product was named")}");
            Complete(productId, false, onCompleted);
            return;
        }

        var name = string.IsNullOrWhiteSpace(title) ? productId : title;
        var body = SdkText.Get(texts, "sdk_purchase_body", "{1}\nfor {2}\n\nThis build takes no real money: completing the purchase here grants the product.", name, priceText);
        CurrentCard = SdkPopup.Show(
            world,
            $"Purchase ({productId})",
            SdkText.Get(texts, "sdk_purchase_title", "Purchase"),
            body,
            [
                (SdkText.Get(texts, "sdk_purchase_buy", "Buy"), () => Finish(productId, true, onCompleted)),
                (SdkText.Get(texts, "sdk_purchase_cancel", "Cancel"), () => Finish(productId, false, onCompleted)),
            ],
            () => Finish(productId, false, onCompleted),
            backChoice: 1);
    }

    private static void Complete(string productId, bool bought, Action<bool> onCompleted)
    {
        try
        {
            onCompleted(bought);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"The completion of the purchase of \"{productId}\"");
        }
    }

    private void Finish(string productId, bool bought, Action<bool> onCompleted)
    {
        CurrentCard = null;
        Log.Info($"Purchase of \"{productId}\" {(bought ? "completed" : "cancelled")}");
        Complete(productId, bought, onCompleted);
    }
}

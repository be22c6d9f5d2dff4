using Halvrick.PlayerDataSystem;

namespace Halvrick.Meta.Store;

/// <summary>Pays prices in soft currency, booked under the caller's source text.</summary>
public sealed class BasicShop(PlayerSoftCurrencyData softCurrencyData)
{
    public PlayerSoftCurrencyData CurrencyData => softCurrencyData;

    public bool CanAfford(int price) => softCurrencyData.HasEnought(price);

    public bool TryBuy(int price, string placement) => softCurrencyData.TrySpend(price, autoSave: true, silent: false, placement);
}

/*
 * SetOffers replaces the whole list and calls SaveData, so the caller must pass every entry worth
 * keeping; OffersController.Initialize reads the entries back by id, and a null list leaves its
 * offers at their defaults.
 */
using Halvrick.PlayerDataSystem;

namespace Halvrick.Meta.Offers;

/// <summary>The stored states of the offers that have ever started.</summary>
[InitPlayerData]
public sealed class OffersSaveData : PlayerDataBase<OffersSaveData.Data, OffersSaveData>
{
    public IReadOnlyList<OfferSaveData>? Offers => data.Offers;

    public void SetOffers(List<OfferSaveData> offers)
    {
        data.Offers = offers;
        SaveData();
    }

    public sealed class Data
    {
        public List<OfferSaveData>? Offers;
    }

    public sealed class OfferSaveData
    {
        public string Id = string.Empty;

        public DateTime FirstShowTime;

        public DateTime LastShowTime;

        public EOfferStatus Status;
    }
}

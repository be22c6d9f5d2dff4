namespace Publisher;

/// <summary>How the player came by an item, as the analytics of item events record it.</summary>
public enum ItemSourceType
{
    Free = 1,
    Ads = 2,
    SoftCurrency = 3,
    HardCurrency = 4,
}

namespace Halvrick.UI;

/// <summary>The keys and English defaults of the bonus screens' texts.</summary>
public static class BonusTexts
{
    public const string FreeKey = "bonus_free";
    public const string Free = "Free";
    public const string NewBonusKey = "bonus_new";
    public const string NewBonus = "New bonus!";
}

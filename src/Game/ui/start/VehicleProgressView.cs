/*
 * Shows one vehicle's tier and its upgrade steps. SetGrades and SetUpgrades keep the raw numbers
 * beside the text they write, so RefreshTextComponentText can rebuild both lines from them later
 * without the caller. The bar holds no words, so only SetUpgrades moves it.
 */
using System.Globalization;
using Engine.Core;
using Engine.UI;
using Halvrick.Localization;

namespace Halvrick.UI;

/// <summary>
/// The shown vehicle's tier and how many of its tier's upgrade steps are bought, as two lines and a bar.
/// Its lines are written from the game's texts, so a change of language writes them again.
/// </summary>
public sealed class VehicleProgressView : TextComponentLocalizerBase
{
    /// <summary>
    /// These flags keep a refresh from writing zeros into a line whose numbers have not been set
    /// yet.
    /// </summary>
    private bool _hasGrades;
    private bool _hasUpgrades;

    public Text? TierText { get; set; }

    public Text? UpgradesText { get; set; }

    public FilledImage? Bar { get; set; }

    public int Tier { get; private set; }

    public int MaxTier { get; private set; }

    public bool MoreToBuy { get; private set; }

    public int Count { get; private set; }

    public int Total { get; private set; }

    public void SetGrades(int tier, int maxTier, bool moreToBuy)
    {
        (Tier, MaxTier, MoreToBuy) = (tier, maxTier, moreToBuy);
        _hasGrades = true;
        if (TierText is not null)
        {
            // Tiers count from zero but are shown from one: tier 0 with a highest tier of 3 gives
            // 1 and 4.
            TierText.Value = Format(MetaScreenTexts.TierKey, MetaScreenTexts.Tier, tier + 1, maxTier + 1);
        }
    }

    public void SetUpgrades(int count, int total, bool animateChange)
    {
        (Count, Total) = (count, total);
        _hasUpgrades = true;
        if (UpgradesText is not null)
        {
            UpgradesText.Value = Format(MetaScreenTexts.UpgradesKey, MetaScreenTexts.Upgrades, count, total);
        }

        // The cast avoids whole-number division, so 3 of 12 steps fills 0.25; a tier without steps
        // counts as complete and fills the bar.
        var fill = total <= 0 ? 1f : count / (float)total;
        if (Bar is null)
        {
            return;
        }

        if (animateChange)
        {
            Bar.AnimateValueTo(fill, 0.35f, Engine.Tween.Ease.OutQuad);
        }
        else
        {
            Bar.FillAmount = fill;
        }
    }

    public override void RefreshTextComponentText()
    {
        if (_hasGrades && TierText is not null)
        {
            TierText.Value = Format(MetaScreenTexts.TierKey, MetaScreenTexts.Tier, Tier + 1, MaxTier + 1);
        }

        if (_hasUpgrades && UpgradesText is not null)
        {
            UpgradesText.Value = Format(MetaScreenTexts.UpgradesKey, MetaScreenTexts.Upgrades, Count, Total);
        }
    }

    private static string Format(string key, string fallback, int first, int second)
    {
        var format = Localizator.Localize(key, fallback, null);
        try
        {
            return string.Format(CultureInfo.InvariantCulture, format, first, second);
        }
        catch (FormatException)
        {
            // A translation with broken placeholders throws FormatException, and the built-in text
            // then takes its place with the same numbers.
            return string.Format(CultureInfo.InvariantCulture, fallback, first, second);
        }
    }
}

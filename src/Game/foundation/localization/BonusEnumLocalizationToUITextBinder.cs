using Halvrick.Meta.Bonuses;

namespace Halvrick.Localization;

/// <summary>
/// Shows the name of a bonus kind; the kind is authored on the label. A bonus whose definition carries no kind
/// of its own (the spin) shows its definition's name instead of "Unknown".
/// </summary>
public sealed class BonusEnumLocalizationToUITextBinder : EnumLocalizationToUITextBinder<BonusType>
{
    /// <summary>The definition's own text key, shown while the kind is <see cref="BonusType.Undefined"/>.</summary>
    public string? NameKey { get; private set; }

    /// <summary>What shows for <see cref="NameKey"/> where no language has a string for it.</summary>
    public string? BonusName { get; private set; }

    public override string? LocalizationKey => OwnName is { } own ? own.Key : base.LocalizationKey;

    public override string? DefaultText => OwnName is { } own ? own.DefaultText : base.DefaultText;

    private LocalizedText? OwnName =>
        EnumValue == BonusType.Undefined && !string.IsNullOrEmpty(NameKey) ? new LocalizedText(NameKey, BonusName ?? NameKey) : null;

    /// <summary>Shows the bonus of a definition: its kind's name, or its own where its kind has none.</summary>
    public void SetBonus(BonusType kind, string? nameKey, string? name = null)
    {
        NameKey = nameKey;
        BonusName = name;
        SetEnumValue(kind);
    }

    public override void RefreshTextComponentText()
    {
        if (OwnName is { } own)
        {
            TextComponentText = own.GetLocalizedText(LocalizationModule.Of(World).Sdk);
            return;
        }

        base.RefreshTextComponentText();
    }
}

using Halvrick.Meta.Bonuses;

namespace Halvrick.Localization;

/// <summary>Shows the name of a bonus kind; the kind is authored on the label.</summary>
public sealed class BonusEnumLocalizationToUITextBinder : EnumLocalizationToUITextBinder<BonusType>;

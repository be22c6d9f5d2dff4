using Halvrick.Vehicles;

namespace Halvrick.Localization;

/// <summary>Shows the name of an upgrade kind; the kind is authored on the label.</summary>
public sealed class VehicleUpgradeTypeEnumLocalizationToUITextBinder : EnumLocalizationToUITextBinder<VehicleUpgradeType>;

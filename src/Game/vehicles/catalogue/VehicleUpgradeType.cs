using Halvrick.Localization;

namespace Halvrick.Vehicles;

/// <summary>
/// The upgrade kinds, stored as their numbers. Only <see cref="Mass"/> to <see cref="Hardness"/> have
/// step lists; <see cref="Armor"/> has a stored step but no list, and <see cref="Power"/> and
/// <see cref="Bonus"/> are priced by a rule of their own. The numbers 3 to 6 are unassigned.
/// </summary>
public enum VehicleUpgradeType
{
    Undefined = -1,
    Armor = 0,
    Power = 1,
    Bonus = 2,

    [LocalizedText("veh_upgrade_mass", "Mass")]
    Mass = 7,

    [LocalizedText("veh_upgrade_acceleration", "Acceleration")]
    Acceleration = 8,

    Clutch = 9,

    [LocalizedText("veh_upgrade_handling", "Handling")]
    Handling = 10,

    Speed = 11,
    Hardness = 12,
}

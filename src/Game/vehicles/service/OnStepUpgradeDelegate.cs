namespace Halvrick.Vehicles;

/// <param name="result">The kind's step after the change (0 after a tier-up, for a list kind).</param>
/// <param name="carUpgraded">Whether the change moved the vehicle to its next tier.</param>
public delegate void OnStepUpgradeDelegate(string carId, VehicleUpgradeType upgradeType, int result, bool carUpgraded);

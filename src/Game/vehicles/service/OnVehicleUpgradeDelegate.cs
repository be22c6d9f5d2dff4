namespace Halvrick.Vehicles;

/// <param name="result">The vehicle's new tier.</param>
public delegate void OnVehicleUpgradeDelegate(string carId, int result);

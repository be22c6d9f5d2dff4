using Publisher;

namespace Halvrick.Vehicles;

/// <summary>What the vehicle service reports: a vehicle received, or reached at a new tier. The game's analytics tracker answers it.</summary>
public interface IVehicleAnalytics
{
    /// <param name="tier">The vehicle's tier, 0 first; the event names it one higher.</param>
    void SendVechicleReceive(string vehicleId, int tier, ItemSourceType sourceType);
}

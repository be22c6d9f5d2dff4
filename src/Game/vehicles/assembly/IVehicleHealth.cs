namespace Halvrick.Vehicles;

/// <summary>The vehicle's health as its feedback and the level hear of it. The events are plain multicast calls.</summary>
public interface IVehicleHealth
{
    /// <summary>Current over maximum health: 1 when whole, 0 or below when destroyed.</summary>
    float Health { get; }

    /// <summary>The ratio after every change.</summary>
    event Action<float>? HealthChanged;

    event Action? Destroyed;

    event Action? Repaired;

    void Repair();
}

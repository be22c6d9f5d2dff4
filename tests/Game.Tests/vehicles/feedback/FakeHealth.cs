/*
 * Lets tests raise health events by hand. Destroy and Repair go through Change, so listeners get
 * HealthChanged, with Health already updated, before Destroyed or Repaired.
 */
using Halvrick.Vehicles;

namespace Game.Tests.Vehicles.Feedback;

internal sealed class FakeHealth : IVehicleHealth
{
    public event Action<float>? HealthChanged;

    public event Action? Destroyed;

    public event Action? Repaired;

    public float Health { get; private set; } = 1f;

    public void Change(float health)
    {
        Health = health;
        HealthChanged?.Invoke(health);
    }

    public void Destroy()
    {
        Change(0f);
        Destroyed?.Invoke();
    }

    public void Repair()
    {
        Change(1f);
        Repaired?.Invoke();
    }
}

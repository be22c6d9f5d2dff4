using Engine.Core;
using Engine.Di;

namespace Halvrick.Vehicles;

/// <summary>Smoke that thickens as the vehicle's health falls, and the explosion shown while it is wrecked.</summary>
public sealed class VehicleHealthVfx : Behaviour
{
    private VehicleHealth? _vehicleHealth;
    private bool _subscribed;

    /// <summary>Authored: the smoke levels, in any order.</summary>
    public List<HealthVfxData> SmokeVfx { get; set; } = [];

    public GameObject? Explosion { get; set; }

    [Inject]
    internal void Construct(VehicleHealth? vehicleHealth = null) => _vehicleHealth = vehicleHealth;

    /// <summary>
    /// Shows the one smoke entry of the smallest <see cref="HealthVfxData.Health"/> at or above
    /// <paramref name="health"/> (the first of equals); none above every entry.
    /// </summary>
    public void SetSmokeLevel(float health)
    {
        if (SmokeVfx is not { Count: > 0 })
        {
            return;
        }

        HealthVfxData? picked = null;
        foreach (var entry in SmokeVfx)
        {
            if (entry is not null && entry.Health >= health && (picked is null || entry.Health < picked.Health))
            {
                picked = entry;
            }
        }

        foreach (var entry in SmokeVfx)
        {
            if (entry?.Vfx is { IsAlive: true } vfx)
            {
                vfx.SetActive(ReferenceEquals(entry, picked));
            }
        }
    }

    protected override void Awake()
    {
        if (_vehicleHealth is null || _subscribed)
        {
            return;
        }

        _subscribed = true;
        _vehicleHealth.HealthChanged += SetSmokeLevel;
        _vehicleHealth.Destroyed += OnDestroyed;
        _vehicleHealth.Repaired += OnRepaired;
    }

    protected override void OnDestroy()
    {
        if (_vehicleHealth is null || !_subscribed)
        {
            return;
        }

        _subscribed = false;
        _vehicleHealth.HealthChanged -= SetSmokeLevel;
        _vehicleHealth.Destroyed -= OnDestroyed;
        _vehicleHealth.Repaired -= OnRepaired;
    }

    private void OnDestroyed(VehiclePartDamage damage)
    {
        SetExplosion(true);
        SetSmokeLevel(1f);
    }

    private void OnRepaired() => SetExplosion(false);

    private void SetExplosion(bool shown)
    {
        if (Explosion is { IsAlive: true } explosion)
        {
            explosion.SetActive(shown);
        }
    }
}

using System.Numerics;
using Engine.Core;
using Engine.Di;
using Engine.Physics;

namespace Halvrick.Vehicles;

/// <summary>
/// The vehicle's health as the level sees it: the ratio of current to maximum health (0 or below once
/// destroyed, not clamped), the destruction that blows the vehicle apart, and the repair between races.
/// Its events are plain multicast calls.
/// </summary>
public sealed class VehicleHealth : IInitializable, IDisposable
{
    /// <summary>Explosion strength, as a velocity change.</summary>
    public const float DestructionForce = 7f;

    /// <summary>Explosion radius, world units.</summary>
    public const float DestructionForceRadius = 2f;

    /// <summary>Upward offset of the explosion.</summary>
    public const float DestructionUpwardsModifier = 3f;

    private readonly Rigidbody _body;
    private readonly IDamageLogic _damageLogic;
    private readonly BaseHealthContainer _healthContainer;
    private readonly IVehicleVoxelPart[] _parts;
    private Vector3[] _partPositions = [];
    private Quaternion[] _partRotations = [];
    private Transform?[] _partParents = [];
    private VehiclePartDamage? _lastDamage;
    private bool _subscribed;

    public VehicleHealth(Rigidbody body, IDamageLogic damageLogic, BaseHealthContainer healthContainer, IVehicleVoxelPart[] parts)
    {
        _body = body ?? throw new ArgumentNullException(nameof(body));
        _damageLogic = damageLogic ?? throw new ArgumentNullException(nameof(damageLogic));
        _healthContainer = healthContainer ?? throw new ArgumentNullException(nameof(healthContainer));
        _parts = parts ?? [];
    }

    /// <summary>A voxel part was damaged, or the vehicle was destroyed by its health; not for a hit that only lowers health.</summary>
    public event Action? Damaged;

    /// <summary>The vehicle was destroyed, with the last voxel damage it took (a dummy one when it never took any).</summary>
    public event Action<VehiclePartDamage>? Destroyed;

    public event Action? Repaired;

    /// <summary>The health ratio after a change.</summary>
    public event Action<float>? HealthChanged;

    /// <summary>Current over maximum health: 1 when whole, 0 or below when destroyed.</summary>
    public float Health
    {
        get
        {
            var data = _healthContainer.HealthData;

            // A tier authored without health has nothing to divide by; it counts as whole until it is hit.
            return data.MaxHealth > 0f ? data.CurrentHealth / data.MaxHealth : data.CurrentHealth > 0f ? 1f : 0f;
        }
    }

    public bool IsDestroyed { get; private set; }

    public void Initialize()
    {
        if (_subscribed)
        {
            return;
        }

        _subscribed = true;
        _partPositions = new Vector3[_parts.Length];
        _partRotations = new Quaternion[_parts.Length];
        _partParents = new Transform?[_parts.Length];
        for (var i = 0; i < _parts.Length; i++)
        {
            var part = _parts[i];
            part.Damaged += OnPartDamaged;
            _partPositions[i] = part.Transform.LocalPosition;
            _partRotations[i] = part.Transform.LocalRotation;
            _partParents[i] = part.Transform.Parent;
        }

        _damageLogic.Destroyed += OnLogicDestroyed;
        _damageLogic.HealthChanged += OnLogicHealthChanged;
    }

    /// <summary>Full health again, every part rebuilt and back at its place; raises the new ratio, then <see cref="Repaired"/>.</summary>
    public void Repair()
    {
        _damageLogic.RestoreHealth(ref _healthContainer.HealthData);
        for (var i = 0; i < _parts.Length; i++)
        {
            var part = _parts[i];
            part.Recover();
            if (i < _partPositions.Length)
            {
                var transform = part.Transform;

                // A part thrown free left the vehicle's hierarchy; its recorded pose only means something
                // under the parent it was recorded under.
                if (_partParents[i] is { IsAlive: true } parent && transform.Parent != parent)
                {
                    transform.SetParent(parent, worldPositionStays: false);
                }

                transform.SetLocalPositionAndRotation(_partPositions[i], _partRotations[i]);
            }
        }

        IsDestroyed = false;
        HealthChanged?.Invoke(Health);
        Repaired?.Invoke();
    }

    public void Dispose()
    {
        if (!_subscribed)
        {
            return;
        }

        _subscribed = false;
        foreach (var part in _parts)
        {
            part.Damaged -= OnPartDamaged;
        }

        _damageLogic.Destroyed -= OnLogicDestroyed;
        _damageLogic.HealthChanged -= OnLogicHealthChanged;
    }

    private void OnLogicHealthChanged(object? sender, DamageEventArgs e) => HealthChanged?.Invoke(Health);

    private void OnPartDamaged(VehiclePartDamage damage)
    {
        // A part carved on a wreck tells again that the vehicle is destroyed, now with that carve as the
        // cause; the level's race ends once however often it hears it.
        _lastDamage = damage;
        if (IsDestroyed)
        {
            Destroyed?.Invoke(damage);
        }

        Damaged?.Invoke();
    }

    private void OnLogicDestroyed(object? sender, EventArgs e)
    {
        // The logic reports every hit on a wreck; the vehicle blows apart, and the race fails, only once.
        if (_damageLogic.IsDestroyed && !IsDestroyed)
        {
            Explode();
            IsDestroyed = true;
            _lastDamage ??= VehiclePartDamage.Dummy();
            Destroyed?.Invoke(_lastDamage);
        }

        Damaged?.Invoke();
    }

    private void Explode()
    {
        var centre = _body.Position;
        foreach (var part in _parts)
        {
            part.Collapse();
            if (part.Transform.GameObject.GetComponent<Rigidbody>() is { } partBody)
            {
                partBody.AddExplosionForce(DestructionForce, centre, DestructionForceRadius, DestructionUpwardsModifier, ForceMode.VelocityChange);
            }
        }

        _body.LinearVelocity *= 0.5f;
        _body.AddExplosionForce(DestructionForce, _body.Position, DestructionForceRadius, DestructionUpwardsModifier, ForceMode.VelocityChange);
    }
}

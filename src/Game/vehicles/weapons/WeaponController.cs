using System.Numerics;
using Engine.Di;
using Halvrick.Core.Levels;

namespace Halvrick.Vehicles;

/// <summary>
/// Drives a vehicle's weapons by the race: held at each launch and released once the vehicle has covered the
/// fire-allow distance on the ground plane; turrets aim from the launch to the finish line; a destroyed
/// vehicle stops firing, and a wreck thrown far does not start.
/// </summary>
public sealed class WeaponController(Vehicle vehicle, RemoteWeaponsConfigurator? remote = null, LevelChanger? levels = null) : IInitializable, ITickable, IDisposable
{
    public const float DefaultFireAllowDistance = 5f;

    private BaseWeapon[] _weapons = [];
    private IAimWeapon[] _aimWeapons = [];
    private float _fireAllowDistanceSq;
    private bool _watching;
    private Vector2 _launchPoint;
    private bool _subscribed;

    public IReadOnlyList<BaseWeapon> Weapons => _weapons;

    public bool IsWatching => _watching;

    public void Initialize()
    {
        var root = vehicle.VehicleController;
        _aimWeapons = root.GetComponentsInChildren<IAimWeapon>();
        _weapons = root.GetComponentsInChildren<BaseWeapon>();
        if (_weapons.Length == 0)
        {
            return;
        }

        _fireAllowDistanceSq = remote is not null && remote.TryGetFireAllowDistance(out var distance) ? distance * distance : DefaultFireAllowDistance * DefaultFireAllowDistance;
        vehicle.RaceHandler.RaceLaunched += OnRaceLaunched;
        vehicle.RaceHandler.RaceStarted += OnRaceStarted;
        vehicle.RaceHandler.RaceFinishCrossed += OnFinishCrossed;
        vehicle.Health.Destroyed += OnDestroyed;
        _subscribed = true;
    }

    public void Tick()
    {
        if (!_watching)
        {
            return;
        }

        var p = vehicle.Position;
        if (Vector2.DistanceSquared(new Vector2(p.X, p.Z), _launchPoint) > _fireAllowDistanceSq)
        {
            _watching = false;
            foreach (var weapon in _weapons)
            {
                weapon.OnFireAllowed();
            }
        }
    }

    public void Dispose()
    {
        _watching = false;
        if (!_subscribed)
        {
            return;
        }

        vehicle.RaceHandler.RaceLaunched -= OnRaceLaunched;
        vehicle.RaceHandler.RaceStarted -= OnRaceStarted;
        vehicle.RaceHandler.RaceFinishCrossed -= OnFinishCrossed;
        vehicle.Health.Destroyed -= OnDestroyed;
    }

    internal void OnRaceStarted()
    {
        foreach (var aim in _aimWeapons)
        {
            aim.ResetAim();
        }
    }

    internal void OnRaceLaunched()
    {
        var p = vehicle.Position;
        _launchPoint = new Vector2(p.X, p.Z);
        _watching = true;
        foreach (var weapon in _weapons)
        {
            weapon.SetFireAllowed(false);
        }

        if (levels?.CurrentLevel?.WeaponsTarget is { } target)
        {
            foreach (var aim in _aimWeapons)
            {
                aim.SetTarget(target);
                aim.IsActive = true;
            }
        }
    }

    internal void OnFinishCrossed()
    {
        foreach (var aim in _aimWeapons)
        {
            aim.IsActive = false;
        }
    }

    internal void OnDestroyed(VehiclePartDamage damage)
    {
        // The watch goes too: a wreck flung past the distance must not open fire.
        _watching = false;
        foreach (var weapon in _weapons)
        {
            weapon.OnFireDisallowed();
        }
    }
}

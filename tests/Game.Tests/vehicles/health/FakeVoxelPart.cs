using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Halvrick.Vehicles;

namespace Game.Tests.Vehicles.Health;

/// <summary>A vehicle part that, like a physical cluster, leaves the vehicle with a body of its own when it collapses.</summary>
internal sealed class FakeVoxelPart : Behaviour, IVehicleVoxelPart
{
    public event Action<VehiclePartDamage>? Damaged;

    public int Collapses { get; private set; }

    public int Recovers { get; private set; }

    public bool IsCollapsed { get; private set; }

    public void Collapse()
    {
        if (IsCollapsed)
        {
            return;
        }

        IsCollapsed = true;
        Collapses++;
        Transform.SetParent(Transform.Root.Parent, worldPositionStays: true);
        var body = GameObject.AddComponent<Rigidbody>();
        body.UseGravity = false;
    }

    public void Recover()
    {
        Recovers++;
        IsCollapsed = false;
        if (GetComponent<Rigidbody>() is { } body)
        {
            GameObject.DestroyImmediate(body);
        }
    }

    public VehiclePartDamage Hit(Vector3 at, float radius = 0.5f, string damagerId = "Bomb")
    {
        var damage = new VehiclePartDamage(this, at, radius, damagerId);
        Damaged?.Invoke(damage);
        return damage;
    }
}

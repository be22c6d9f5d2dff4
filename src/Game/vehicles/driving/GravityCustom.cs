using System.Numerics;
using Engine.Core;
using Engine.Physics;

namespace Halvrick.Vehicles;

/// <summary>
/// A heavier pull down than the world's for the body on its object: vehicles read better on screen when
/// they drop off a ramp quickly.
/// </summary>
public sealed class GravityCustom : Behaviour
{
    private Rigidbody? _rb;

    /// <summary>Units per second squared along world up.</summary>
    public float Gravity { get; set; } = -30f;

    protected override void Start()
    {
        _rb = GetComponent<Rigidbody>();
        if (_rb is not null)
        {
            _rb.UseGravity = false;
        }
    }

    protected override void FixedUpdate() => _rb?.AddForce(Vector3.UnitY * (Gravity * _rb.Mass), ForceMode.Force);
}

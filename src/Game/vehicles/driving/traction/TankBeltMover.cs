using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;

namespace Halvrick.Vehicles;

/// <summary>Scrolls a belt's texture with the vehicle's forward speed.</summary>
public sealed class TankBeltMover : Behaviour
{
    private Material? _beltMat;
    private VehicleController? _controller;

    /// <summary>The vehicle's body; its driving component gives the speed.</summary>
    public Rigidbody? Vehicle { get; set; }

    public float BeltSpeed { get; set; }

    protected override void Start()
    {
        // The belt's own copy, so scrolling one belt leaves others sharing the material alone.
        if (GetComponent<Renderer>() is { Material: { } shared } renderer)
        {
            _beltMat = new Material(shared);
            renderer.Material = _beltMat;
        }

        _controller = Vehicle?.GetComponent<VehicleController>();
    }

    protected override void Update()
    {
        if (_beltMat is null || _controller is null)
        {
            return;
        }

        // Per frame, not per second: the authored speeds were tuned that way.
        var offset = _beltMat.MainTextureOffset;
        _beltMat.MainTextureOffset = new Vector2(offset.X, offset.Y + (BeltSpeed * _controller.Velocity.Z / -1000f));
    }
}

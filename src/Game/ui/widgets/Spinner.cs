using System.Numerics;
using Engine.Core;

namespace Halvrick.UI;

/// <summary>Turns its object steadily about the view axis in real time, for the rays behind a win.</summary>
public sealed class Spinner : Behaviour
{
    private float _angle;

    /// <summary>Degrees per second; negative turns clockwise.</summary>
    public float DegreesPerSecond { get; set; } = 20f;

    protected override void Update()
    {
        _angle = (_angle + (DegreesPerSecond * World.Time.UnscaledDeltaTime)) % 360f;
        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, _angle * (MathF.PI / 180f));
    }
}

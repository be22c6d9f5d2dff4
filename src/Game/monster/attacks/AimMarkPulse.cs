using System.Numerics;
using Engine.Core;

namespace Halvrick.Monster;

/// <summary>
/// Makes a mark on the ground breathe in size, so a driver picks it out far down the road, where a still
/// flat patch is lost among the track's own colours. Each mark starts its pulse afresh when it comes out of
/// its pool.
/// </summary>
public sealed class AimMarkPulse : Behaviour
{
    private Vector3 _restScale = Vector3.One;
    private float _clock;

    /// <summary>Pulses per second.</summary>
    public float Rate { get; set; } = 2.5f;

    /// <summary>How much wider the mark grows at the top of a pulse.</summary>
    public float Amount { get; set; } = 0.25f;

    protected override void Awake() => _restScale = Transform.LocalScale;

    protected override void OnEnable()
    {
        _clock = 0f;
        Transform.LocalScale = _restScale;
    }

    protected override void Update()
    {
        _clock += World.Time.DeltaTime;
        var grow = 1f + (Amount * 0.5f * (1f - MathF.Cos(_clock * Rate * 2f * MathF.PI)));
        Transform.LocalScale = new Vector3(_restScale.X * grow, _restScale.Y, _restScale.Z * grow);
    }

    protected override void OnDisable() => Transform.LocalScale = _restScale;
}

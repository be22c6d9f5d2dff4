using System.Numerics;
using Engine.Core;

namespace Halvrick.UI;

/// <summary>Swells and settles its object's scale in real time, to draw the eye to what the player should do.</summary>
public sealed class Breathing : Behaviour
{
    private float _clock;
    private Vector3 _rest = Vector3.One;

    public float Period { get; set; } = 1.4f;

    /// <summary>The largest growth, as a share of the resting scale.</summary>
    public float Amount { get; set; } = 0.06f;

    protected override void Awake() => _rest = Transform.LocalScale;

    protected override void OnEnable() => _clock = 0f;

    protected override void Update()
    {
        _clock += World.Time.UnscaledDeltaTime;
        var swell = 1f + (Amount * 0.5f * (1f - MathF.Cos(_clock / MathF.Max(0.01f, Period) * MathF.Tau)));
        Transform.LocalScale = new Vector3(_rest.X * swell, _rest.Y * swell, _rest.Z);
    }

    protected override void OnDisable() => Transform.LocalScale = _rest;
}

using Engine.Animation;
using Newtonsoft.Json;

namespace Halvrick.Vehicles;

/// <summary>
/// The four curves a vehicle template gives its driving component, kept as a data file so a designer
/// can reshape a vehicle's feel without touching its template. Speeds enter divided by 100 (sideways
/// speed by 70), so a key at 0.3 means 30 units per second.
/// </summary>
public sealed class DrivingCurves
{
    /// <summary>Resource path of the monster truck's curves, the shape every vehicle starts from.</summary>
    public const string DefaultPath = "vehicles/tuning/DrivingCurves";

    /// <summary>Side-friction factor by speed.</summary>
    [JsonProperty]
    public AnimationCurve FrictionCurve { get; init; } = AnimationCurve.Constant(0f, 1f, 1f);

    /// <summary>Throttle factor by forward speed.</summary>
    [JsonProperty]
    public AnimationCurve SpeedCurve { get; init; } = AnimationCurve.Constant(0f, 1f, 1f);

    /// <summary>Steering factor by speed.</summary>
    [JsonProperty]
    public AnimationCurve TurnCurve { get; init; } = AnimationCurve.Constant(0f, 1f, 1f);

    /// <summary>Angular-drag factor by sideways speed.</summary>
    [JsonProperty]
    public AnimationCurve DriftCurve { get; init; } = AnimationCurve.Constant(0f, 1f, 1f);
}

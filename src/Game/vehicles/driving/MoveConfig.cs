using System.Numerics;
using Engine.Animation;
using Newtonsoft.Json;

namespace Halvrick.Vehicles;

/// <summary>
/// The driving tuning record. Two are authored: the default one and the flying one, which the vehicle
/// factory picks between by the remote flying-control flag. Everything is fixed once read, except the
/// four air-control values the debug menu tunes live.
/// </summary>
public sealed class MoveConfig
{
    /// <summary>Resource path of the default record.</summary>
    public const string DefaultPath = "vehicles/tuning/MoveConfig";

    /// <summary>Resource path of the record used while flying control is on.</summary>
    public const string FlyingPath = "vehicles/tuning/MoveConfigFlying";

    /// <summary>Heading pull towards the spline by the signed share of the half width (−1..1).</summary>
    [JsonProperty]
    public AnimationCurve? RotationCorrectionCurve { get; init; }

    [JsonProperty]
    public float CorrectionDirectionMultiplier { get; init; } = 20f;

    [JsonProperty]
    public float CorrectionPositionMultiplier { get; init; } = 20f;

    [JsonProperty]
    public float Speed { get; init; } = 2000f;

    [JsonProperty]
    public float Turn { get; init; } = 1000f;

    [JsonProperty]
    public float Brake { get; init; } = 1500f;

    [JsonProperty]
    public float Friction { get; init; } = 20000f;

    [JsonProperty]
    public float DragAmount { get; init; } = 4f;

    [JsonProperty]
    public bool AutoBrake { get; init; }

    [JsonProperty]
    public float AirControlTime { get; init; }

    /// <summary>Lateral (x) and vertical (y) air control while flying control is off.</summary>
    [JsonProperty]
    public Vector2 AirControlForce { get; set; }

    [JsonProperty]
    public float UpMul { get; set; }

    [JsonProperty]
    public float DownMul { get; set; }

    [JsonProperty]
    public float FlyXForce { get; set; }

    [JsonProperty]
    public float AngleLimit { get; init; }

    [JsonProperty]
    public float MaxFlyingSpeed { get; init; } = 50f;

    [JsonProperty]
    public float WallOffset { get; init; }

    [JsonProperty]
    public float WallWidth { get; init; } = 1f;

    [JsonProperty]
    public float CorrectionForce { get; init; } = 20f;
}

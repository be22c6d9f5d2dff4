namespace Halvrick.Kestrun;

/// <summary>How a cluster changes the vehicle's ploughing through it: the energy lost on impact and the deceleration.</summary>
public sealed class VoxelsDestructionMaterial
{
    public enum EApplicationMode
    {
        None = 0,
        Average = 1,
        Min = 2,
        Max = 3,
        Sum = 4,
    }

    public EApplicationMode PenetrationDecelerationMode { get; init; } = EApplicationMode.Average;

    public float PenetrationDeceleration { get; init; } = 100f;

    public EApplicationMode PenetrationEnergyLossMode { get; init; } = EApplicationMode.Sum;

    public float PenetrationEnergyLoss { get; init; } = 0.3f;

    /// <summary>The vehicle's value combined with the material's; <see cref="EApplicationMode.None"/> and unknown modes keep the raw value.</summary>
    public static float ModifyValue(float rawValue, float modificationValue, EApplicationMode mode) => mode switch
    {
        EApplicationMode.Average => (rawValue + modificationValue) * 0.5f,
        EApplicationMode.Min => MathF.Min(rawValue, modificationValue),
        EApplicationMode.Max => MathF.Max(rawValue, modificationValue),
        EApplicationMode.Sum => rawValue + modificationValue,
        _ => rawValue,
    };

    public float ModifyRawPenetrationDeceleration(float rawValue) => ModifyValue(rawValue, PenetrationDeceleration, PenetrationDecelerationMode);

    public float ModyfyRawPenetrationEnergyLoss(float rawValue) => ModifyValue(rawValue, PenetrationEnergyLoss, PenetrationEnergyLossMode);
}

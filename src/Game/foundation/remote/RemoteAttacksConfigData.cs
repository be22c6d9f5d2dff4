namespace Halvrick.Remote;

/// <summary>The damage multipliers of the monster's attack kinds carried by attack_power; each is 1 unless the text says otherwise.</summary>
public sealed class RemoteAttacksConfigData
{
    public float DeathRayPowerMul { get; init; } = 1f;

    public float BarragePowerMul { get; init; } = 1f;

    public float FireballPowerMul { get; init; } = 1f;

    public float BombPowerMul { get; init; } = 1f;

    public float SpikePowerMul { get; init; } = 1f;
}

namespace Halvrick.Core.Levels;

/// <summary>
/// The boss values of a boss level: how much harder the monster hits, how much each vehicle upgrade takes
/// off that, and the boss's combat power. The remote boss list may overwrite them for the run.
/// </summary>
public sealed class BossConfig
{
    public float DamageBoost { get; set; } = 1f;

    public float PowerSuppressionCoef { get; set; }

    public int CombatPower { get; set; }

    public void AdjustConfig(BossLevelData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        DamageBoost = data.DamageBoost;
        PowerSuppressionCoef = data.PowerSuppressionCoef;
        CombatPower = data.CombatPower;
    }
}

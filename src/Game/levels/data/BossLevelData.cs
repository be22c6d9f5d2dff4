namespace Halvrick.Core.Levels;

/// <summary>One entry of the remote boss list: a boss level by name and the values that replace its authored ones.</summary>
public sealed class BossLevelData
{
    public string? LevelName { get; set; }

    public int LevelsToComplete { get; set; }

    public float DamageBoost { get; set; }

    public float PowerSuppressionCoef { get; set; }

    public int CombatPower { get; set; }
}

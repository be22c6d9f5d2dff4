namespace Halvrick.PlayerDataSystem;

/// <summary>A bonus applied in the level in progress, by its definition's id.</summary>
public sealed class LevelBonusSaveData
{
    public string? Id;
}

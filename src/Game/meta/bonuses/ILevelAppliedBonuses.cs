namespace Halvrick.Meta.Bonuses;

/// <summary>The bonuses applied in the current level, as a level handler keeps them; the level's bonus handler answers it.</summary>
public interface ILevelAppliedBonuses
{
    /// <summary>The ids of the applied bonus definitions, in the order they were applied.</summary>
    IReadOnlyList<string> LevelAppliedBonusIds { get; }
}

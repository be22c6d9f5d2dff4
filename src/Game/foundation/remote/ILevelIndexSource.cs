namespace Halvrick.Remote;

/// <summary>The index of the level the player is on, as the stored levels record keeps it.</summary>
public interface ILevelIndexSource
{
    int CurrentLevelIndex { get; }
}

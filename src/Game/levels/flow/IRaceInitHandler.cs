namespace Halvrick.Core.Levels;

/// <summary>A hook the level launcher calls each time it arms a race.</summary>
public interface IRaceInitHandler
{
    void OnRaceInit();
}

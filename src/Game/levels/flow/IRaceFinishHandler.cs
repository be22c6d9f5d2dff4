namespace Halvrick.Core.Levels;

/// <summary>A hook the level launcher calls when it closes a race.</summary>
public interface IRaceFinishHandler
{
    void OnRaceFinish();
}

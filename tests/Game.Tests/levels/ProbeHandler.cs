using Engine.Di;
using Halvrick.Core.Levels;

namespace Game.Tests.Levels;

/// <summary>
/// A level handler authored on a test level's template: it writes the level's life (load, unload, disposal)
/// into the rig's journal. The race passes that the level flow runs after the load have tests of their own.
/// </summary>
public sealed class ProbeHandler(List<string> journal, LevelConfigProvider config) : ILevelFlow, IDisposable
{
    public void OnLevelLoaded(LevelFacade level) => journal.Add($"{config.Name} loaded");

    public void OnLevelUnloaded() => journal.Add($"{config.Name} unloaded");

    public void OnRaceStart()
    {
    }

    public void OnRaceLaunch()
    {
    }

    public void OnFinishCross()
    {
    }

    public void OnRaceFinish(bool isFail)
    {
    }

    public void OnRacePostFinish(bool isLevelCompleted)
    {
    }

    public void OnLevelComplete()
    {
    }

    public void OnLevelRestart()
    {
    }

    public void Dispose() => journal.Add($"{config.Name} disposed");
}

using Engine.Di;
using Halvrick.Core.Levels;

namespace Game.Tests.Levels;

/// <summary>A level handler authored on a test level's template: it writes what it hears into the rig's journal.</summary>
public sealed class ProbeHandler(List<string> journal, LevelConfigProvider config) : ILevelFlow, IDisposable
{
    public void OnLevelLoaded(LevelFacade level) => journal.Add($"{config.Name} loaded");

    public void OnLevelUnloaded() => journal.Add($"{config.Name} unloaded");

    public void OnRaceStart() => journal.Add($"{config.Name} race start");

    public void OnRaceLaunch() => journal.Add($"{config.Name} launch");

    public void OnFinishCross() => journal.Add($"{config.Name} finish cross");

    public void OnRaceFinish(bool isFail) => journal.Add($"{config.Name} race finish");

    public void OnRacePostFinish(bool isLevelCompleted) => journal.Add($"{config.Name} post finish");

    public void OnLevelComplete() => journal.Add($"{config.Name} complete");

    public void OnLevelRestart() => journal.Add($"{config.Name} restart");

    public void Dispose() => journal.Add($"{config.Name} disposed");
}

using System.Globalization;
using Engine.Core;

namespace Halvrick.Core.Levels;

/// <summary>A level handler that logs every step of the level; only a run with the debug switch binds it, as the last handler of each level.</summary>
public sealed class DebugLevelProcessor : ILevelFlow
{
    public void OnLevelLoaded(LevelFacade level) => Log.Info("[DebugLevelProcessor] OnLevelLoaded: " + level?.Config.Name);

    public void OnLevelUnloaded() => Log.Info("[DebugLevelProcessor] OnLevelUnloaded");

    public void OnRaceStart() => Log.Info("[DebugLevelProcessor] OnRaceStart");

    public void OnRaceLaunch() => Log.Info("[DebugLevelProcessor] OnRaceLaunch");

    public void OnFinishCross() => Log.Info("[DebugLevelProcessor] OnFinishCross");

    public void OnRaceFinish(bool isFail) => Log.Info("[DebugLevelProcessor] OnRaceFinish");

    public void OnRacePostFinish(bool isLevelCompleted) =>
        Log.Info(string.Format(CultureInfo.InvariantCulture, "[DebugLevelProcessor] OnRacePostFinish, completed:{0}", isLevelCompleted));

    public void OnLevelComplete() => Log.Info("[DebugLevelProcessor] OnLevelComplete");

    public void OnLevelRestart() => Log.Info("[DebugLevelProcessor] OnLevelRestart");
}

using Engine.Core;

namespace Halvrick.Utils;

public static class TimeHelper
{
    /// <summary>
    /// Seconds since 1970-01-01 in UTC. UTC, not local wall-clock time: local time jumps an hour at
    /// daylight-saving changes, and every stored countdown would jump with it.
    /// </summary>
    public static double CurrentTimeTotalSeconds => (DateTime.UtcNow - DateTime.UnixEpoch).TotalSeconds;

    public static bool IsDelayPassed(double startTime, double delay, double checkTime) => startTime + delay < checkTime;

    /// <summary>Against the scaled game time of the current world.</summary>
    public static bool IsDelayPassed(double startTime, double delay) =>
        IsDelayPassed(startTime, delay, World.Current.Time.TimeSinceStart);
}

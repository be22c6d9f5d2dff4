namespace Halvrick.Utils;

/// <summary>Delayed actions on the current world's global <see cref="RoutineManager"/>, for services that only need a timer.</summary>
public static class CoroutineManager
{
    /// <summary>Runs <paramref name="action"/> after <paramref name="seconds"/> of game time.</summary>
    public static RoutineHandle Delay(float seconds, Action? action) => RoutineManager.Delay(seconds, action);

    /// <summary>Stops the delayed action if it still waits.</summary>
    public static void Kill(RoutineHandle? handle) => RoutineManager.Kill(handle);
}

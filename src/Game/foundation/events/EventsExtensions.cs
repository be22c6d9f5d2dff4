using System.Reflection;
using Engine.Core;

namespace Halvrick.Utils;

/// <summary>
/// Calls every subscriber of a multicast callback on its own, so one failing subscriber is logged
/// and the others still hear of the event.
/// </summary>
public static class EventsExtensions
{
    public static void SafeInvoke(this Action? callback)
    {
        if (callback is null)
        {
            return;
        }

        // Delegates are immutable: the invocation list is the snapshot of this pass.
        foreach (var subscriber in callback.GetInvocationList())
        {
            try
            {
                ((Action)subscriber)();
            }
            catch (Exception e)
            {
                Log.Exception(e, "A subscriber failed");
            }
        }
    }

    public static void SafeInvoke<T>(this Action<T>? callback, T argument)
    {
        if (callback is null)
        {
            return;
        }

        foreach (var subscriber in callback.GetInvocationList())
        {
            try
            {
                ((Action<T>)subscriber)(argument);
            }
            catch (Exception e)
            {
                Log.Exception(e, "A subscriber failed");
            }
        }
    }

    public static void SafeInvoke<T1, T2>(this Action<T1, T2>? callback, T1 first, T2 second)
    {
        if (callback is null)
        {
            return;
        }

        foreach (var subscriber in callback.GetInvocationList())
        {
            try
            {
                ((Action<T1, T2>)subscriber)(first, second);
            }
            catch (Exception e)
            {
                Log.Exception(e, "A subscriber failed");
            }
        }
    }

    /// <summary>The untyped form for callbacks of any other shape; slower, so the typed forms come first.</summary>
    public static void SafeInvoke(this Delegate? callback, params object?[] arguments)
    {
        if (callback is null)
        {
            return;
        }

        foreach (var subscriber in callback.GetInvocationList())
        {
            try
            {
                subscriber.DynamicInvoke(arguments);
            }
            catch (TargetInvocationException e) when (e.InnerException is not null)
            {
                Log.Exception(e.InnerException, "A subscriber failed");
            }
            catch (Exception e)
            {
                Log.Exception(e, "A subscriber failed");
            }
        }
    }
}

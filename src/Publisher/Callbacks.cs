using Engine.Core;

namespace Publisher;

/// <summary>
/// Calls the game's handlers so that one that throws neither skips the others nor leaves the
/// service half-way through a state change.
/// </summary>
internal static class Callbacks
{
    public static void Invoke(Action? handlers, string context)
    {
        if (handlers is null)
        {
            return;
        }

        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                ((Action)handler)();
            }
            catch (Exception e)
            {
                Log.Exception(e, context);
            }
        }
    }

    public static void Invoke<T>(Action<T>? handlers, T argument, string context)
    {
        if (handlers is null)
        {
            return;
        }

        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                ((Action<T>)handler)(argument);
            }
            catch (Exception e)
            {
                Log.Exception(e, context);
            }
        }
    }
}

using System.Collections.Concurrent;
using System.Reflection;

namespace Engine.Animation;

/// <summary>
/// Finds the public method that a clip event names on a component, so authored clips can call scripts
/// without each script having to dispatch on event names itself. Lookups are cached per type and name.
/// </summary>
internal static class AnimationEventMethods
{
    private static readonly ConcurrentDictionary<(Type Type, string Name), Handler?> Cache = new();

    private enum Argument
    {
        None,
        Event,
        Text,
        Float,
        Int,
    }

    /// <summary>Calls the named method on <paramref name="target"/>; false when it has none that an event can call.</summary>
    public static bool TryCall(object target, AnimationEvent animationEvent)
    {
        if (animationEvent.FunctionName.Length == 0
            || Cache.GetOrAdd((target.GetType(), animationEvent.FunctionName), static key => Find(key.Type, key.Name)) is not { } handler)
        {
            return false;
        }

        object?[]? args = handler.Argument switch
        {
            Argument.None => null,
            Argument.Event => [animationEvent],
            Argument.Text => [animationEvent.StringParameter],
            Argument.Float => [animationEvent.FloatParameter],
            _ => [animationEvent.IntParameter],
        };
        try
        {
            handler.Method.Invoke(target, args);
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            // Report the script's own fault, not the reflection wrapper around it.
            throw e.InnerException;
        }

        return true;
    }

    private static Handler? Find(Type type, string name)
    {
        // With overloads, the richest argument wins, the way an event's fields are most fully passed on.
        Handler? best = null;
        foreach (var method in type.GetMethods(BindingFlags.Instance | BindingFlags.Public))
        {
            if (method.Name != name || method.IsGenericMethodDefinition || method.ReturnType != typeof(void))
            {
                continue;
            }

            var parameters = method.GetParameters();
            Argument? argument = parameters.Length switch
            {
                0 => Argument.None,
                1 when parameters[0].ParameterType == typeof(AnimationEvent) => Argument.Event,
                1 when parameters[0].ParameterType == typeof(string) => Argument.Text,
                1 when parameters[0].ParameterType == typeof(float) => Argument.Float,
                1 when parameters[0].ParameterType == typeof(int) => Argument.Int,
                _ => null,
            };
            if (argument is { } a && (best is null || Rank(a) < Rank(best.Argument)))
            {
                best = new Handler(method, a);
            }
        }

        return best;
    }

    private static int Rank(Argument argument) => argument switch
    {
        Argument.Event => 0,
        Argument.Text => 1,
        Argument.Float => 2,
        Argument.Int => 3,
        _ => 4,
    };

    private sealed record Handler(MethodInfo Method, Argument Argument);
}

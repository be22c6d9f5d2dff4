using System.Reflection;
using System.Runtime.CompilerServices;
using Engine.Core;
using Engine.Physics;

namespace Engine;

/// <summary>
/// Compiles the methods of the game's own assemblies on a background thread at start-up. Code that runs for
/// the first time in the middle of play (the first part of a monster to break off, the first level end)
/// would otherwise stop that frame for as long as its compilation takes, tens of milliseconds at a time.
/// Generic methods and types are left out, as their code depends on the types they are used with, except for
/// what the library's async plumbing makes for each async method of these assemblies.
/// </summary>
public static class CodeWarmUp
{
    private const BindingFlags Declared = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance
        | BindingFlags.Static | BindingFlags.DeclaredOnly;

    /// <summary>
    /// Starts compiling the methods of <paramref name="assemblies"/>, the engine's and its physics library's
    /// added, each once; the task ends when all are done. A method that cannot be compiled ahead is skipped.
    /// </summary>
    public static Task Start(params Assembly[] assemblies)
    {
        ArgumentNullException.ThrowIfNull(assemblies);
        var all = assemblies.Append(typeof(World).Assembly).Append(PhysicsWorld.LibraryAssembly).Distinct().ToArray();
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var thread = new Thread(() =>
        {
            try
            {
                foreach (var assembly in all)
                {
                    Compile(assembly);
                }

                done.TrySetResult();
            }
            catch (Exception e)
            {
                done.TrySetException(e);
            }
        })
        {
            IsBackground = true,
            Name = "Code warm-up",
            Priority = ThreadPriority.BelowNormal,
        };
        thread.Start();
        return done.Task;
    }

    /// <summary>Compiles every method of the assembly that can be compiled ahead; returns how many were.</summary>
    public static int Compile(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        Type?[] types;
        try
        {
            types = assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            types = e.Types;
        }

        var count = 0;
        foreach (var type in types)
        {
            if (type is null || type.ContainsGenericParameters)
            {
                continue;
            }

            count += CompileMethodsOf(type);
            if (type.IsValueType && typeof(IAsyncStateMachine).IsAssignableFrom(type))
            {
                count += CompileAsyncPlumbing(type);
            }
        }

        return count;
    }

    private static int CompileMethodsOf(Type type)
    {
        var count = 0;
        foreach (var method in type.GetMethods(Declared).Cast<MethodBase>().Concat(type.GetConstructors(Declared)))
        {
            if (!method.IsAbstract && !method.ContainsGenericParameters
                && (method.MethodImplementationFlags & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) == 0
                && (method.Attributes & MethodAttributes.PinvokeImpl) == 0
                && TryPrepare(method))
            {
                count++;
            }
        }

        return count;
    }

    /// <summary>
    /// An async method's first call compiles, besides its own body, the builder's methods made for its state
    /// machine and each thing it awaits, and the box that carries the machine across an await.
    /// </summary>
    private static int CompileAsyncPlumbing(Type machine)
    {
        if (machine.GetField("<>t__builder", Declared) is not { } builderField)
        {
            return 0;
        }

        var builder = builderField.FieldType;
        var awaiters = machine.GetFields(Declared).Where(f => f.Name.StartsWith("<>u__", StringComparison.Ordinal)).Select(f => f.FieldType).Distinct().ToArray();
        var count = 0;
        foreach (var method in builder.GetMethods(Declared).Where(m => m.IsGenericMethodDefinition))
        {
            var names = method.GetGenericArguments().Select(a => a.Name).ToArray();
            IEnumerable<Type[]> instantiations = names switch
            {
                ["TStateMachine"] => [[machine]],
                ["TAwaiter", "TStateMachine"] => awaiters.Select(a => new[] { a, machine }),
                ["TAwaiter"] => awaiters.Select(a => new[] { a }),
                _ => [],
            };
            foreach (var arguments in instantiations)
            {
                if (TryMake(method, arguments) is { } made && TryPrepare(made))
                {
                    count++;
                }
            }
        }

        var result = builder.IsGenericType ? builder.GetGenericArguments()[0] : Type.GetType("System.Threading.Tasks.VoidTaskResult");
        if (result is not null && typeof(AsyncTaskMethodBuilder<>).GetNestedType("AsyncStateMachineBox`1", BindingFlags.NonPublic) is { } box)
        {
            try
            {
                count += CompileMethodsOf(box.MakeGenericType(result, machine));
            }
            catch (ArgumentException)
            {
                // A builder of its own kind: its box is not the library's.
            }
        }

        return count;
    }

    private static MethodInfo? TryMake(MethodInfo method, Type[] arguments)
    {
        try
        {
            return method.MakeGenericMethod(arguments);
        }
        catch (ArgumentException)
        {
            return null;
        }
    }

    private static bool TryPrepare(MethodBase method)
    {
        try
        {
            RuntimeHelpers.PrepareMethod(method.MethodHandle, method.DeclaringType is { IsGenericType: true } declaring
                ? [.. declaring.GetGenericArguments().Select(a => a.TypeHandle)]
                : null);
            return true;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException or TypeLoadException or BadImageFormatException or MissingMethodException)
        {
            // Left to be compiled when it is first called.
            return false;
        }
    }
}

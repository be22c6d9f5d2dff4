/*
 * Finds the members marked for injection by reflection, once per type, and gives them values on a
 * live object. InjectMembers walks the cached points in their stored order and asks TryGet for
 * each value, which tries the extra arguments before the container. Create picks a constructor
 * first, using each argument at most once through TakeArg, and then hands the new object to
 * InjectMembers. The point cache is the only shared state and depends on the type alone, so
 * containers can share it.
 */
using System.Collections.Concurrent;
using System.Reflection;
using Autofac;
using Autofac.Core;
using Autofac.Core.Registration;

namespace Engine.Di;

/// <summary>Fills [Inject] members and calls constructors from a container plus extra arguments matched by type.</summary>
internal static class Injector
{
    /// <summary>
    /// DeclaredOnly matters because Find visits each base class itself: without it inherited
    /// members would be listed again for each derived class. Private members of a base class are
    /// only visible through that base type.
    /// </summary>
    private const BindingFlags Members = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>
    /// Racing threads may both run Find for a type, but one result is kept. When Find throws,
    /// nothing is stored, so the next use of that type throws again.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, InjectPoint[]> PointsByType = new();

    public static bool HasInjectPoints(Type type) => PointsOf(type).Length > 0;

    /// <summary>
    /// Calling this twice on one object sets its members and runs its marked methods again. An
    /// optional member with no value is not touched, so its initialiser's value stays.
    /// </summary>
    public static void InjectMembers(object target, IComponentContext context, object[]? extraArgs = null)
    {
        ArgumentNullException.ThrowIfNull(target);
        foreach (var point in PointsOf(target.GetType()))
        {
            switch (point.Member)
            {
                case FieldInfo field:
                    if (TryGet(field.FieldType, context, extraArgs, point.Optional, target, field.Name, out var fieldValue))
                    {
                        field.SetValue(target, fieldValue);
                    }

                    break;
                case PropertyInfo property:
                    if (TryGet(property.PropertyType, context, extraArgs, point.Optional, target, property.Name, out var propertyValue))
                    {
                        property.SetValue(target, propertyValue);
                    }

                    break;
                case MethodInfo method:
                    var parameters = method.GetParameters();
                    var args = new object?[parameters.Length];
                    var complete = true;
                    for (var i = 0; i < parameters.Length && complete; i++)
                    {
                        var p = parameters[i];
                        complete = TryGet(p.ParameterType, context, extraArgs, point.Optional || p.HasDefaultValue, target, $"{method.Name}({p.Name})", out args[i]);
                        // A parameter's default stands in for a missing binding: for Setup(A a,
                        // int n = 3) with A bound and no int, n becomes 3 and the method still
                        // runs. Without a default, a missing value on an optional method ends the
                        // loop and the whole method is skipped.
                        if (!complete && p.HasDefaultValue)
                        {
                            args[i] = p.DefaultValue;
                            complete = true;
                        }
                    }

                    if (complete)
                    {
                        // Invoke dispatches virtually, so an override runs even though the point
                        // holds the base declaration. An exception thrown inside arrives wrapped
                        // in TargetInvocationException.
                        method.Invoke(target, args);
                    }

                    break;
            }
        }
    }

    /// <summary>
    /// Makes an object of an unbound class: the constructor with the most parameters that the arguments
    /// and the container can all fill, then its [Inject] members.
    /// </summary>
    public static object Create(Type type, IComponentContext context, object[] args)
    {
        if (type.IsAbstract || type.IsInterface)
        {
            throw new ArgumentException($"{type.Name} cannot be made: it is abstract.", nameof(type));
        }

        var constructors = type.GetConstructors(BindingFlags.Instance | BindingFlags.Public)
            .OrderByDescending(c => c.GetParameters().Length)
            .ToArray();
        if (constructors.Length == 0 && !type.IsValueType)
        {
            throw new DependencyResolutionException($"{type.Name} has no public constructor.");
        }

        // Keeps the first gap met, which belongs to the constructor with the most parameters, for
        // the final error message.
        string? firstMissing = null;
        foreach (var ctor in constructors)
        {
            var parameters = ctor.GetParameters();
            var values = new object?[parameters.Length];
            // Fresh for each constructor, so arguments taken by a failed attempt are available to
            // the next one.
            var used = new bool[args.Length];
            var ok = true;
            for (var i = 0; i < parameters.Length && ok; i++)
            {
                var p = parameters[i];
                // Arguments are handed out in order: for (string a, string b) and arguments "x",
                // "y", a gets "x" and b gets "y". Given only "x", b falls to the container, then
                // to its default.
                var arg = TakeArg(p.ParameterType, args, used);
                if (arg is not null)
                {
                    values[i] = arg;
                }
                else if (context.TryResolve(p.ParameterType, out var resolved))
                {
                    values[i] = resolved;
                }
                else if (p.HasDefaultValue)
                {
                    values[i] = p.DefaultValue;
                }
                else
                {
                    firstMissing ??= $"{p.ParameterType.Name} {p.Name}";
                    ok = false;
                }
            }

            if (!ok)
            {
                continue;
            }

            var instance = ctor.Invoke(values);
            // The full argument list is passed again, so an argument the constructor took can also
            // fill a marked member.
            InjectMembers(instance, context, args);
            return instance;
        }

        if (type.IsValueType)
        {
            // Members are set on the box itself and that same box is returned; unboxing in between
            // would fill a copy.
            var boxed = Activator.CreateInstance(type)!;
            InjectMembers(boxed, context, args);
            return boxed;
        }

        throw new DependencyResolutionException($"No constructor of {type.Name} can be filled: nothing is bound or given for {firstMissing}.");
    }

    /// <summary>
    /// Null arguments match no type, so a null result can only mean that nothing fitted.
    /// </summary>
    private static object? TakeArg(Type wanted, object[] args, bool[] used)
    {
        for (var i = 0; i < args.Length; i++)
        {
            if (!used[i] && wanted.IsInstanceOfType(args[i]))
            {
                used[i] = true;
                return args[i];
            }
        }

        return null;
    }

    /// <summary>
    /// Extra arguments are not used up here, unlike in TakeArg: two string members both receive the
    /// first string given.
    /// </summary>
    private static bool TryGet(Type type, IComponentContext context, object[]? extraArgs, bool optional, object target, string member, out object? value)
    {
        if (extraArgs is not null)
        {
            foreach (var a in extraArgs)
            {
                if (type.IsInstanceOfType(a))
                {
                    value = a;
                    return true;
                }
            }
        }

        if (optional)
        {
            // False means nothing is bound; a bound service that fails while being made still
            // throws.
            return context.TryResolve(type, out value);
        }

        try
        {
            value = context.Resolve(type);
            return true;
        }
        catch (ComponentNotRegisteredException e)
        {
            throw new DependencyResolutionException($"Injecting {target.GetType().Name}.{member}: nothing is bound for {type.Name}.", e);
        }
    }

    private static InjectPoint[] PointsOf(Type type) => PointsByType.GetOrAdd(type, Find);

    private static InjectPoint[] Find(Type type)
    {
        var chain = new List<Type>();
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            chain.Add(t);
        }

        // Collected from derived to base, so C : B : A becomes A, B, C after the reversal.
        chain.Reverse();
        var fields = new List<InjectPoint>();
        var properties = new List<InjectPoint>();
        var methods = new List<InjectPoint>();
        foreach (var t in chain)
        {
            foreach (var f in t.GetFields(Members))
            {
                if (f.GetCustomAttribute<InjectAttribute>() is { } a)
                {
                    if (f.IsInitOnly)
                    {
                        throw new InvalidOperationException($"{t.Name}.{f.Name} is read-only and cannot be injected.");
                    }

                    fields.Add(new InjectPoint(f, a.Optional));
                }
            }

            foreach (var p in t.GetProperties(Members))
            {
                if (p.GetCustomAttribute<InjectAttribute>() is { } a)
                {
                    if (p.SetMethod is null)
                    {
                        throw new InvalidOperationException($"{t.Name}.{p.Name} has no setter and cannot be injected.");
                    }

                    properties.Add(new InjectPoint(p, a.Optional));
                }
            }

            foreach (var m in t.GetMethods(Members))
            {
                // An override marked again would run twice; only the declaration that carries the mark counts.
                if (m.GetCustomAttribute<InjectAttribute>(inherit: false) is { } a && m.GetBaseDefinition() == m)
                {
                    methods.Add(new InjectPoint(m, a.Optional));
                }
            }
        }

        // Grouping by kind comes before class depth: a base class's method runs only after the
        // derived class's fields and properties are set.
        return [.. fields, .. properties, .. methods];
    }

    private sealed record InjectPoint(MemberInfo Member, bool Optional);
}

/*
 * Maps component names to classes through two tables. Resolve asks the registered names first,
 * then an index of the loaded assemblies that Index builds on first need. IsComponent guards both
 * ways in, so Register and Index admit the same kinds of class.
 */
using System.Reflection;
using Engine.Core;

namespace Engine.Content;

/// <summary>
/// Finds the component class a data file names, by full name or, when unique, by short name. Only
/// concrete component classes are ever found, so data cannot make arbitrary objects.
/// </summary>
public sealed class ComponentTypeResolver
{
    private readonly Dictionary<string, Type> _registered = new(StringComparer.Ordinal);
    private Dictionary<string, List<Type>>? _byName;
    /// <summary>
    /// Assembly count at the last indexing; a different count makes Resolve rebuild the index, so
    /// components from assemblies loaded later are found.
    /// </summary>
    private int _assemblyCount;

    /// <summary>Makes a class known under a name of the caller's choosing as well.</summary>
    public void Register(string name, Type type)
    {
        if (!IsComponent(type))
        {
            throw new ArgumentException($"{type.FullName} is not a concrete component class.", nameof(type));
        }

        // Registering a name again replaces its class, and a registered name hides any indexed
        // class of that name.
        _registered[name] = type;
    }

    /// <summary>The class, or null with the reason in <paramref name="error"/>.</summary>
    public Type? Resolve(string name, out string? error)
    {
        error = null;
        if (_registered.TryGetValue(name, out var registered))
        {
            return registered;
        }

        var assemblies = AppDomain.CurrentDomain.GetAssemblies();
        if (_byName is null || assemblies.Length != _assemblyCount)
        {
            _byName = Index(assemblies);
            _assemblyCount = assemblies.Length;
        }

        if (_byName.TryGetValue(name, out var found))
        {
            // A class outside any namespace has equal full and short names, so Index lists it
            // twice under one key; without Distinct it would clash with itself.
            var distinct = found.Distinct().ToList();
            if (distinct.Count == 1)
            {
                return distinct[0];
            }

            error = $"the component name \"{name}\" is ambiguous ({string.Join(", ", distinct.Select(t => t.FullName).Order(StringComparer.Ordinal))}); use the full name";
            return null;
        }

        error = $"no component class is named \"{name}\"";
        return null;
    }

    /// <summary>
    /// Needs a public parameterless constructor; Transform itself is refused although it may pass
    /// the other tests.
    /// </summary>
    private static bool IsComponent(Type t) =>
        typeof(Component).IsAssignableFrom(t) && !t.IsAbstract && !t.IsGenericTypeDefinition && t != typeof(Transform)
        && t.GetConstructor(Type.EmptyTypes) is not null;

    private static Dictionary<string, List<Type>> Index(Assembly[] assemblies)
    {
        var map = new Dictionary<string, List<Type>>(StringComparer.Ordinal);
        foreach (var assembly in assemblies)
        {
            // Classes in dynamic assemblies are not indexed, so only Register makes them
            // resolvable.
            if (assembly.IsDynamic)
            {
                continue;
            }

            Type?[] types;
            try
            {
                types = assembly.GetTypes();
            }
            catch (ReflectionTypeLoadException e)
            {
                // Types that failed to load are null in this array; the rest stay usable, and the
                // loop below skips the nulls.
                types = e.Types;
            }

            foreach (var t in types)
            {
                if (t is null || !IsComponent(t))
                {
                    continue;
                }

                // Nested classes have a plus sign in the full name, as in Game.Outer+Inner, but
                // just Inner as the short one.
                Add(map, t.FullName!, t);
                Add(map, t.Name, t);
            }
        }

        return map;
    }

    private static void Add(Dictionary<string, List<Type>> map, string key, Type t)
    {
        if (!map.TryGetValue(key, out var list))
        {
            map[key] = list = [];
        }

        list.Add(t);
    }
}

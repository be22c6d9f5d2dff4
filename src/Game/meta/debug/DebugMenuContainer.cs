using System.Reflection;
using Engine.Core;

namespace Halvrick.Meta.DebugMenu;

/// <summary>
/// The registry between the debug menu's controls and the objects that own the values they switch. An owner
/// registers itself with the fields it marks with <see cref="DebugMenuParameterAttribute"/>; a control then
/// reads and writes a field by its marker type, and the owner hears of each write through its callback.
/// One registry per world, made at its first use, so separate worlds never see each other's owners.
/// </summary>
public sealed class DebugMenuContainer : IEngineModule
{
    private const BindingFlags InstanceFields = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    private readonly Dictionary<Type, Registration> _instanceWithFieldByDebugMenuParameterTypes = [];
    private readonly Dictionary<object, List<Type>> _debugParameterTypesByInstances = new(ReferenceEqualityComparer.Instance);

    /// <summary>The current world's registry.</summary>
    public static DebugMenuContainer Instance => Of(World.Current);

    public int Order => 0;

    public static DebugMenuContainer Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.GetOrAddModule(static _ => new DebugMenuContainer());
    }

    /// <summary>
    /// Registers the owner's marked fields, each under its marker type. A marker another owner holds already
    /// is logged and skipped; an owner registered already is logged and left as it was.
    /// </summary>
    public void AddInstance(object instance, Action<Type, object?>? setValueCallback = null)
    {
        ArgumentNullException.ThrowIfNull(instance);
        var type = instance.GetType();
        if (_debugParameterTypesByInstances.ContainsKey(instance))
        {
            Log.Error($"DebugMenuContainer: you are trying to add same instance for {type}");
            return;
        }

        foreach (var field in type.GetFields(InstanceFields).OrderBy(f => f.MetadataToken))
        {
            if (field.GetCustomAttribute<DebugMenuParameterAttribute>() is not { } attribute)
            {
                continue;
            }

            var marker = attribute.DebugMenuParameterType;
            if (_instanceWithFieldByDebugMenuParameterTypes.ContainsKey(marker))
            {
                Log.Error($"DebugMenuContainer: you are trying to add same debug manu parameter {marker.Name} for {type}");
                continue;
            }

            _instanceWithFieldByDebugMenuParameterTypes[marker] = new Registration(instance, field, setValueCallback);
            if (!_debugParameterTypesByInstances.TryGetValue(instance, out var markers))
            {
                markers = [];
                _debugParameterTypesByInstances[instance] = markers;
            }

            markers.Add(marker);
        }
    }

    public void RemoveInstance(object instance)
    {
        ArgumentNullException.ThrowIfNull(instance);
        if (!_debugParameterTypesByInstances.Remove(instance, out var markers))
        {
            return;
        }

        foreach (var marker in markers)
        {
            _instanceWithFieldByDebugMenuParameterTypes.Remove(marker);
        }
    }

    /// <summary>Writes the owner's field, then tells the owner. A marker nobody holds is logged and nothing happens.</summary>
    public void SetValue(Type debugMenuParameterType, object? value)
    {
        ArgumentNullException.ThrowIfNull(debugMenuParameterType);
        if (!_instanceWithFieldByDebugMenuParameterTypes.TryGetValue(debugMenuParameterType, out var registration))
        {
            Log.Error($"Cant find instance with {debugMenuParameterType}");
            return;
        }

        // A control may hand a value of another kind than the field: the field keeps what it held and the
        // owner still hears of the write, to read the value as it sees fit.
        var field = registration.Field;
        if (value is null ? !field.FieldType.IsValueType || Nullable.GetUnderlyingType(field.FieldType) is not null : field.FieldType.IsInstanceOfType(value))
        {
            field.SetValue(registration.Owner, value);
        }
        else
        {
            Log.Warning($"DebugMenuContainer: {value ?? "null"} does not fit {field.DeclaringType?.Name}.{field.Name} ({field.FieldType.Name}); only its owner is told");
        }

        registration.Callback?.Invoke(debugMenuParameterType, value);
    }

    /// <summary>The owner's field as <typeparamref name="T"/>; the type's default, logged, for a marker nobody holds.</summary>
    public T? GetValue<T>(Type debugMenuParameterType)
    {
        ArgumentNullException.ThrowIfNull(debugMenuParameterType);
        if (!_instanceWithFieldByDebugMenuParameterTypes.TryGetValue(debugMenuParameterType, out var registration))
        {
            Log.Error($"Cant find instance with {debugMenuParameterType}");
            return default;
        }

        return registration.Field.GetValue(registration.Owner) is { } value ? (T)value : default;
    }

    private sealed record Registration(object Owner, FieldInfo Field, Action<Type, object?>? Callback);
}

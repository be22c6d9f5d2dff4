using System.Reflection;
using Engine.Core;

namespace Halvrick.Utils;

public static class ObjectUtils
{
    public const string NameProperty = "name";

    /// <summary>
    /// Copies a component's public state onto the component of the same class on another object,
    /// adding one when it has none. The object's name stays the destination's own.
    /// </summary>
    public static T CopyComponentTo<T>(this T component, GameObject destination)
        where T : Component
    {
        var type = component.GetType();
        var copy = destination.Components.FirstOrDefault(c => c.GetType() == type && !c.IsDestroyed)
            ?? destination.AddComponent(type);
        foreach (var field in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            if (!field.IsInitOnly && !field.IsLiteral)
            {
                field.SetValue(copy, field.GetValue(component));
            }
        }

        foreach (var property in type.GetProperties(BindingFlags.Public | BindingFlags.Instance))
        {
            if (property.GetIndexParameters().Length > 0
                || property.GetGetMethod() is null
                || property.GetSetMethod() is null
                || string.Equals(property.Name, NameProperty, StringComparison.OrdinalIgnoreCase))
            {
                continue;
            }

            property.SetValue(copy, property.GetValue(component));
        }

        return (T)copy;
    }
}

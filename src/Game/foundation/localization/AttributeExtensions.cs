using System.Reflection;

namespace Halvrick.Localization;

public static class AttributeExtensions
{
    /// <summary>
    /// The attribute on the enumeration member the value names; null when it has none, and for a value that
    /// names no single member (a number outside the members, a combination of flags).
    /// </summary>
    public static T? GetAttributeFromEnumValue<T>(this Enum value)
        where T : Attribute
    {
        ArgumentNullException.ThrowIfNull(value);
        var members = value.GetType().GetMember(value.ToString(), BindingFlags.Public | BindingFlags.Static);
        return members.Length == 0 ? null : members[0].GetCustomAttribute<T>(inherit: false);
    }
}

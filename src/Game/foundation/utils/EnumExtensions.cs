using System.Collections.Concurrent;
using System.Reflection;

namespace Halvrick.Utils;

public static class EnumExtensions
{
    private static readonly ConcurrentDictionary<(Type, string), string?> Cache = new();

    /// <summary>The text of the member's first <see cref="EnumStringValue"/>; null for an undefined value or a member without one.</summary>
    public static string? GetStringValue(this Enum value)
    {
        var type = value.GetType();
        var name = Enum.GetName(type, value);
        if (name is null)
        {
            return null;
        }

        return Cache.GetOrAdd((type, name), static key =>
            key.Item1.GetField(key.Item2, BindingFlags.Public | BindingFlags.Static)?.GetCustomAttributes<EnumStringValue>().FirstOrDefault()?.StringValue);
    }
}

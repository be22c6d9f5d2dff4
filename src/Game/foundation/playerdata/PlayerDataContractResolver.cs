using System.Reflection;
using Newtonsoft.Json;
using Newtonsoft.Json.Serialization;

namespace Halvrick.PlayerDataSystem;

/// <summary>
/// Stored records keep their state in public fields: those are written, under their own names or the
/// name of a <see cref="JsonPropertyAttribute"/>, and nothing else unless a member opts in with that
/// attribute. The writer's own habit of adding public properties would put computed values such as
/// totals into the saved text, so properties are left out. The order is fixed rather than taken from
/// reflection: base classes first, then each class's fields by metadata token (their declaration
/// order), then its opted-in properties the same way.
/// </summary>
internal sealed class PlayerDataContractResolver : DefaultContractResolver
{
    private const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    protected override List<MemberInfo> GetSerializableMembers(Type objectType)
    {
        var chain = new List<Type>();
        for (var t = objectType; t is not null && t != typeof(object); t = t.BaseType)
        {
            chain.Add(t);
        }

        chain.Reverse();
        var members = new List<MemberInfo>();
        foreach (var type in chain)
        {
            members.AddRange(type.GetFields(Declared)
                .Where(f => f.IsPublic || f.IsDefined(typeof(JsonPropertyAttribute), inherit: false))
                .OrderBy(f => f.MetadataToken));
            members.AddRange(type.GetProperties(Declared)
                .Where(p => p.GetIndexParameters().Length == 0 && p.IsDefined(typeof(JsonPropertyAttribute), inherit: false))
                .OrderBy(p => p.MetadataToken));
        }

        return members;
    }
}

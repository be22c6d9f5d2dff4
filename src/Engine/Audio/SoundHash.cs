using System.Text;

namespace Engine.Audio;

/// <summary>
/// Every sound object (event, state group, state, switch, game parameter, trigger, bus) is addressed by
/// the 32-bit FNV-1 hash of its lower-cased name, so code can use ids generated long before a bank loads.
/// </summary>
public static class SoundHash
{
    public const uint OffsetBasis = 2166136261;
    public const uint Prime = 16777619;

    /// <summary>FNV-1 (multiply, then exclusive-or) over the UTF-8 bytes of the lower-cased name.</summary>
    public static uint Hash(string name)
    {
        var hash = OffsetBasis;
        foreach (var b in Encoding.UTF8.GetBytes(name.ToLowerInvariant()))
        {
            hash *= Prime;
            hash ^= b;
        }

        return hash;
    }
}

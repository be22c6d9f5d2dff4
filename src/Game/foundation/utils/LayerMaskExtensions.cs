using Engine.Physics;

namespace Halvrick.Utils;

/// <summary>
/// Layer tests as the game's data speaks of them. Call it by its class name: the engine's own
/// <see cref="LayerMask.Contains"/> takes precedence over an extension and refuses layers past 31.
/// </summary>
public static class LayerMaskExtensions
{
    /// <summary>True when the mask holds the layer, taken modulo 32 (so 35 tests layer 3).</summary>
    public static bool Contains(this LayerMask mask, int layer)
    {
        var value = mask.Value;
        return (value | (1 << (layer & 31))) == value;
    }
}

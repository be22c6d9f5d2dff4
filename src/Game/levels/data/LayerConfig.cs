using Engine.Physics;

namespace Halvrick.Core.Levels;

/// <summary>The physics layers of the player vehicle's colliders, as the finish-line trigger tests them.</summary>
public sealed class LayerConfig
{
    public LayerMask CarLayer { get; set; } = LayerMask.Nothing;
}

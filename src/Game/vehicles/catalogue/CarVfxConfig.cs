using Engine.Physics;
using Halvrick.Pooling;
using Newtonsoft.Json;

namespace Halvrick.Vehicles;

/// <summary>What the vehicle's collision effect needs: which layers spark it, and the pooled burst it plays at the contact.</summary>
public sealed class CarVfxConfig
{
    public LayerMask CollisionVfxLayer { get; set; } = LayerMask.Nothing;

    [JsonConverter(typeof(ResourceTemplatePathConverter))]
    public ResourceTemplate? MonsterCollisionExplosion { get; set; }
}

namespace Engine.Physics;

/// <summary>A physics-engine shape that knows which of our colliders it belongs to.</summary>
internal interface IColliderShape
{
    Collider Collider { get; }
}

using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// A point where two colliders touch, seen from the collider that receives the callback:
/// the normal points away from the other collider, a negative separation is a penetration.
/// </summary>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal, float Separation, Collider ThisCollider, Collider OtherCollider);

using Jitter2.Collision.Shapes;

namespace Engine.Physics;

/// <summary>One triangle of a static mesh collider, kept unwrapped so the engine's edge smoothing still sees a triangle.</summary>
internal sealed class MeshTriangleShape(Collider collider, TriangleMesh mesh, int index) : TriangleShape(mesh, index), IColliderShape
{
    public Collider Collider { get; } = collider;
}

namespace Engine.Physics;

/// <summary>Surface properties of a collider. A body made of several colliders takes the material of its first solid one.</summary>
public sealed record PhysicsMaterial(float Friction = 0.6f, float Bounciness = 0f)
{
    public static readonly PhysicsMaterial Default = new();

    internal float SafeFriction => float.IsFinite(Friction) ? Math.Max(0f, Friction) : 0.6f;

    internal float SafeBounciness => float.IsFinite(Bounciness) ? Math.Clamp(Bounciness, 0f, 1f) : 0f;
}

using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>Draws a particle system's particles as cubes with its material. The system registers for drawing; this holds how.</summary>
public sealed class ParticleSystemRenderer : Renderer
{
    public override Bounds Bounds => GetComponent<ParticleSystem>()?.ComputeBounds() ?? new Bounds(Transform.Position, default);

    // The particle system draws through the rendering module itself; this component only carries the material and the switch.
    protected internal override void OnEnable()
    {
    }

    protected internal override void OnDisable()
    {
    }
}

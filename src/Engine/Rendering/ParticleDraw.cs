namespace Engine.Rendering;

/// <summary>A run of <see cref="RenderFrame.ParticleInstances"/> drawn with one material.</summary>
public readonly record struct ParticleDraw(Material Material, int Start, int Count, int Layer, uint ViewMask);

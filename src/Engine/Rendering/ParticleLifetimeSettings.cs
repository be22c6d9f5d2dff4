using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>How particles change as they age: size and colour from birth to death, spin and drag.</summary>
public sealed class ParticleLifetimeSettings
{
    /// <summary>The size multiplier reached at death (1 keeps the size).</summary>
    public float EndSizeMultiplier { get; set; } = 1f;

    /// <summary>The colour multiplier reached at death (white keeps the colour).</summary>
    public ColorF EndColor { get; set; } = ColorF.White;

    /// <summary>Degrees per second about each axis, drawn at birth.</summary>
    public MinMaxFloat AngularVelocityX { get; set; } = 0f;

    public MinMaxFloat AngularVelocityY { get; set; } = 0f;

    public MinMaxFloat AngularVelocityZ { get; set; } = 0f;

    /// <summary>The share of speed lost per second.</summary>
    public float Drag { get; set; }
}

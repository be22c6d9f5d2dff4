using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>A particle system's main settings: timing, start values, gravity, capacity and space.</summary>
public sealed class ParticleMainSettings
{
    private int _maxParticles = 1000;

    /// <summary>Seconds of one emission cycle.</summary>
    public float Duration { get; set; } = 5f;

    public bool Loop { get; set; } = true;

    public MinMaxFloat StartLifetime { get; set; } = 5f;

    public MinMaxFloat StartSpeed { get; set; } = 5f;

    /// <summary>When set, <see cref="StartSizeX"/>, <see cref="StartSizeY"/> and <see cref="StartSizeZ"/> apply; else <see cref="StartSize"/> on all axes.</summary>
    public bool StartSize3D { get; set; }

    public MinMaxFloat StartSize { get; set; } = 1f;

    public MinMaxFloat StartSizeX { get; set; } = 1f;

    public MinMaxFloat StartSizeY { get; set; } = 1f;

    public MinMaxFloat StartSizeZ { get; set; } = 1f;

    /// <summary>When set, the three per-axis rotations apply; else <see cref="StartRotation"/> about z. Degrees.</summary>
    public bool StartRotation3D { get; set; }

    public MinMaxFloat StartRotation { get; set; } = 0f;

    public MinMaxFloat StartRotationX { get; set; } = 0f;

    public MinMaxFloat StartRotationY { get; set; } = 0f;

    public MinMaxFloat StartRotationZ { get; set; } = 0f;

    public MinMaxColor StartColor { get; set; } = ColorF.White;

    /// <summary>Times the world's gravity of 9.81 down.</summary>
    public float GravityModifier { get; set; }

    public int MaxParticles
    {
        get => _maxParticles;
        set => _maxParticles = Math.Max(0, value);
    }

    public ParticleSystemSimulationSpace SimulationSpace { get; set; } = ParticleSystemSimulationSpace.Local;

    public float SimulationSpeed { get; set; } = 1f;

    public bool UseUnscaledTime { get; set; }

    /// <summary>Plays each time the system's object becomes active.</summary>
    public bool PlayOnAwake { get; set; } = true;

    public ParticleSystemStopAction StopAction { get; set; } = ParticleSystemStopAction.None;
}

namespace Engine.Rendering;

public enum ParticleSystemStopBehavior
{
    /// <summary>Stop emitting; live particles finish their lives.</summary>
    StopEmitting = 0,

    /// <summary>Stop emitting and remove every particle now.</summary>
    StopEmittingAndClear = 1,
}

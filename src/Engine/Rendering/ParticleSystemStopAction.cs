namespace Engine.Rendering;

/// <summary>What happens to a system's object once the system has stopped and its last particle died.</summary>
public enum ParticleSystemStopAction
{
    None = 0,
    Disable = 1,
    Destroy = 2,

    /// <summary>Only the <see cref="ParticleSystem.Stopped"/> notification, which is raised in every case.</summary>
    Callback = 3,
}

namespace Halvrick.Pooling;

/// <summary>What a pooled effect needs of its particle system; a component on the effect's object supplies it.</summary>
public interface IParticleEffect
{
    /// <summary>Raised when the system stops (its stop action set to notify).</summary>
    event Action? Stopped;

    /// <summary>Whether any particle of the system, or of its child systems when asked, is still alive.</summary>
    bool IsAlive(bool withChildren);
}

using Engine.Core;
using Engine.Rendering;
using Halvrick.Pooling;

namespace VoxelEngine.Effects;

/// <summary>
/// Lets a pooled particle effect (<see cref="PoolableParticles"/>) watch the engine's particle system on
/// the same object: its liveness and its stop report. Add it to the effect's template beside the system.
/// </summary>
public sealed class ParticleSystemEffect : Behaviour, IParticleEffect
{
    private ParticleSystem? _system;
    private ParticleSystem? _subscribed;
    private Action? _stopped;

    public event Action? Stopped
    {
        add
        {
            _stopped += value;
            Subscribe();
        }

        remove => _stopped -= value;
    }

    /// <summary>The system watched: the one on this object unless another was set.</summary>
    public ParticleSystem? System
    {
        get => _system is { IsDestroyed: false } ? _system : _system = GetComponent<ParticleSystem>();
        set
        {
            _system = value;
            Subscribe();
        }
    }

    public new bool IsAlive(bool withChildren) => System?.IsAlive(withChildren) == true;

    protected override void OnDestroy()
    {
        if (_subscribed is not null)
        {
            _subscribed.Stopped -= OnStopped;
            _subscribed = null;
        }
    }

    private void Subscribe()
    {
        var system = System;
        if (ReferenceEquals(system, _subscribed))
        {
            return;
        }

        if (_subscribed is not null)
        {
            _subscribed.Stopped -= OnStopped;
        }

        _subscribed = system;
        if (system is not null)
        {
            system.Stopped += OnStopped;
        }
    }

    private void OnStopped(ParticleSystem system) => _stopped?.Invoke();
}

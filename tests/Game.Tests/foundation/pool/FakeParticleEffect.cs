using Engine.Core;
using Halvrick.Pooling;

namespace Game.Tests.Foundation.Pool;

/// <summary>A particle system stand-in whose liveness the test sets by hand.</summary>
public sealed class FakeParticleEffect : Component, IParticleEffect
{
    public event Action? Stopped;

    public bool Alive { get; set; }

    public int Checks { get; private set; }

    public new bool IsAlive(bool withChildren)
    {
        Assert.True(withChildren);
        Checks++;
        return Alive;
    }

    public void Stop() => Stopped?.Invoke();
}

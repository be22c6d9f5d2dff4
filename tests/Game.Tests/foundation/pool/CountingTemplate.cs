using Engine.Core;

namespace Game.Tests.Foundation.Pool;

/// <summary>A template that counts the copies it makes, so tests see whether the pool created or reused.</summary>
public sealed class CountingTemplate<T>(string name) : Template(name)
    where T : Component, new()
{
    public int Made { get; private set; }

    protected override void Build(GameObject root)
    {
        Made++;
        root.AddComponent<T>();
    }
}

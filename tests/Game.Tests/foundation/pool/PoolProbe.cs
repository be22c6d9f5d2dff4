using Halvrick.Pooling;

namespace Game.Tests.Foundation.Pool;

/// <summary>A pooled object that counts its enable and disable callbacks.</summary>
public class PoolProbe : PoolableBehaviour
{
    public int Enables { get; private set; }

    public int Disables { get; private set; }

    protected override void OnEnable() => Enables++;

    protected override void OnDisable() => Disables++;
}

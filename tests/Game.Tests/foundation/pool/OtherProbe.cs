using Halvrick.Pooling;

namespace Game.Tests.Foundation.Pool;

/// <summary>A pooled type unrelated to <see cref="PoolProbe"/>, for wrong-typed takes.</summary>
public sealed class OtherProbe : PoolableBehaviour
{
}

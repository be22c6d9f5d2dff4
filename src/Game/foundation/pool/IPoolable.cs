namespace Halvrick.Pooling;

/// <summary>Something the pool can hand out and take back.</summary>
public interface IPoolable
{
    /// <summary>The key of the idle stack the object goes back to: the id of the template it was copied from.</summary>
    int PoolId { get; set; }

    /// <summary>Destroys the object for good.</summary>
    void Destroy();
}

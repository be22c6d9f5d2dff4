using Engine.Core;
using Engine.Tasks;
using VoxelEngine.Destructions;

namespace VoxelEngine;

/// <summary>
/// Groups the clusters of one object (itself and its active descendants) and tells when all of
/// their containers have read their models.
/// </summary>
public sealed class DestructableVoxelsRoot : Behaviour, IDestructibleClusterRoot
{
    private DestructableVoxels[]? _destructableVoxels;

    /// <summary>The clusters on the object and its active descendants, gathered at the first use and kept.</summary>
    public DestructableVoxels[] DestructableVoxels => _destructableVoxels ??= GetComponentsInChildren<DestructableVoxels>();

    /// <summary>True once every cluster's container is initialised.</summary>
    public bool IsInitialized { get; private set; }

    protected override void Start() => WaitForContainers(DestroyCancellationToken).Forget();

    private async Task WaitForContainers(CancellationToken cancellationToken)
    {
        FrameScheduler frames = FrameScheduler.Of(World);
        try
        {
            while (!AllInitialized())
            {
                await frames.NextFrame(cancellationToken);
            }

            IsInitialized = true;
        }
        catch (OperationCanceledException)
        {
            // Destroyed while waiting.
        }
    }

    private bool AllInitialized()
    {
        foreach (DestructableVoxels cluster in DestructableVoxels)
        {
            if (cluster.IsAlive && !cluster.VoxelsContainer.IsInitialized)
            {
                return false;
            }
        }

        return true;
    }
}

using Engine.Core;
using VoxelEngine;
using VoxelEngine.Destructions;

namespace Game.Tests.Voxel.Destructions;

/// <summary>A cluster with just what the structure and joint logic use: a grid, a count, a collapse and its event.</summary>
internal sealed class TestCluster : Behaviour, IDestructibleCluster
{
    private NativeArray3d<int> _voxels;

    public event Action<IDestructibleCluster>? IntegrityChanged;

    public bool IsCollapsed { get; private set; }

    public int VoxelsCount => _voxels.IsCreated ? _voxels.ToArray().Count(v => v != 0) : 0;

    public NativeArray3d<int> Voxels => _voxels;

    /// <summary>Game time of each collapse, in order (a second collapse is not counted).</summary>
    public float? CollapsedAt { get; private set; }

    public int CollapseCalls { get; private set; }

    public void SetVoxels(NativeArray3d<int> voxels)
    {
        _voxels.Dispose();
        _voxels = voxels;
    }

    public void Collapse()
    {
        CollapseCalls++;
        if (IsCollapsed)
        {
            return;
        }

        IsCollapsed = true;
        CollapsedAt = World.Time.TimeSinceStart;
        IntegrityChanged?.Invoke(this);
    }

    /// <summary>What a damage that does not collapse the cluster raises.</summary>
    public void RaiseIntegrityChanged() => IntegrityChanged?.Invoke(this);

    public int Subscribers => IntegrityChanged?.GetInvocationList().Length ?? 0;

    protected override void OnDestroy() => _voxels.Dispose();
}

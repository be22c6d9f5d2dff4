using System.Numerics;
using Engine.Core;
using Engine.Jobs;
using Engine.Rendering;
using VoxelEngine;
using VoxelEngine.Destructions;

namespace Game.Tests.Voxel.Destructions;

/// <summary>A cluster with just what the structure, joint and collision logic use: a grid, a count, a carve, a collapse and its event.</summary>
internal sealed class TestCluster : Behaviour, IDamageableCluster
{
    private NativeArray3d<int> _voxels;

    public event Action<IDestructibleCluster>? IntegrityChanged;

    public bool IsCollapsed { get; private set; }

    public int VoxelsCount => _voxels.IsCreated ? _voxels.ToArray().Count(v => v != 0) : 0;

    public NativeArray3d<int> Voxels => _voxels;

    /// <summary>Game time of each collapse, in order (a second collapse is not counted).</summary>
    public float? CollapsedAt { get; private set; }

    public int CollapseCalls { get; private set; }

    public Material? DebrisMaterial { get; set; }

    /// <summary>Every carve asked for: world centre, world radius, game time.</summary>
    public List<(Vector3 Point, float Radius, float Time)> Damages { get; } = [];

    /// <summary>Removes the cells whose drawn centre (cell x at x − 0.5) lies in the sphere, as a damage does.</summary>
    public Task<NativeList<VoxelData>> RunDamageJob(Vector3 worldPoint, float radius, Allocator allocator)
    {
        Damages.Add((worldPoint, radius, World.Time.TimeSinceStart));
        var removed = new NativeList<VoxelData>(allocator);
        var local = Transform.InverseTransformPoint(worldPoint);
        for (int x = 0; x < _voxels.SizeX; x++)
        {
            for (int y = 0; y < _voxels.SizeY; y++)
            {
                for (int z = 0; z < _voxels.SizeZ; z++)
                {
                    int v = _voxels[x, y, z];
                    if (v != 0 && Vector3.Distance(new Vector3(x - 0.5f, y - 0.5f, z - 0.5f), local) <= radius)
                    {
                        removed.Add(VoxelData.FromVoxel(x, y, z, v));
                        _voxels[x, y, z] = 0;
                    }
                }
            }
        }

        if (!IsCollapsed)
        {
            RaiseIntegrityChanged();
        }

        return Task.FromResult(removed);
    }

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

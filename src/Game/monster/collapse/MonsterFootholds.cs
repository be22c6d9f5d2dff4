using System.Numerics;
using Engine.Core;
using Engine.Di;
using VoxelEngine.Destructions;

namespace Halvrick.Monster;

/// <summary>
/// Keeps the monster from standing on feet it no longer has: a part anchored to the ground stays an
/// anchor only while one of its voxels still lies in the layer on the ground. A vehicle that ploughs a
/// leg's bottom away leaves the rest of the leg above the road, out of any vehicle's reach; held up as an
/// anchor it would keep the whole monster standing for good, and the level could never be won. Once its
/// last voxel on the ground is gone the part lets go of the ground, and whatever then holds on to no
/// other anchor comes down.
/// </summary>
public sealed class MonsterFootholds : IInitializable, IDisposable
{
    private readonly VoxelsClustersDestructionContainer[] _structures;
    private readonly Transform _root;
    private readonly List<IDestructibleCluster> _watched = [];

    /// <param name="root">The monster's root: its position is the ground the monster stands on.</param>
    public MonsterFootholds(IEnumerable<VoxelsClustersDestructionContainer> structures, Transform root)
    {
        ArgumentNullException.ThrowIfNull(structures);
        _structures = [.. structures];
        _root = root ?? throw new ArgumentNullException(nameof(root));
    }

    public void Initialize()
    {
        if (_watched.Count > 0)
        {
            return;
        }

        foreach (var structure in _structures)
        {
            foreach (var node in structure.Connections ?? [])
            {
                if (node?.Root is { } cluster && !_watched.Contains(cluster))
                {
                    _watched.Add(cluster);
                    cluster.IntegrityChanged += Check;
                }
            }
        }
    }

    public void Dispose()
    {
        foreach (var cluster in _watched)
        {
            cluster.IntegrityChanged -= Check;
        }

        _watched.Clear();
    }

    /// <summary>Whether a voxel of the cluster lies in the layer on the monster's ground; true while its grid is not there yet.</summary>
    public bool StandsOnGround(IDestructibleCluster cluster)
    {
        ArgumentNullException.ThrowIfNull(cluster);
        var grid = cluster.Voxels;
        if (!grid.IsCreated)
        {
            return true;
        }

        // Cell (x, y, z) is drawn over [y - 1, y] of the cluster's own units. Heights are taken in the root's
        // own space, where its ground is 0: a monster that floats and tips (the balloon) keeps its feet.
        var transform = cluster.Transform;
        const float ground = 0f;
        var rootScale = MathF.Abs(_root.LossyScale.Y);
        var tolerance = MathF.Abs(transform.LossyScale.Y) * 0.5f / (rootScale > 1e-6f ? rootScale : 1f);
        for (var y = 0; y < grid.SizeY; y++)
        {
            var bottom = _root.InverseTransformPoint(transform.TransformPoint(new Vector3(0f, y - 1, 0f))).Y;
            if (bottom > ground + tolerance)
            {
                return false;
            }

            if (bottom >= ground - tolerance && HasVoxelInLayer(grid, y))
            {
                return true;
            }
        }

        return false;
    }

    private static bool HasVoxelInLayer(VoxelEngine.NativeArray3d<int> grid, int y)
    {
        for (var z = 0; z < grid.SizeZ; z++)
        {
            for (var x = 0; x < grid.SizeX; x++)
            {
                if (grid[x, y, z] != 0)
                {
                    return true;
                }
            }
        }

        return false;
    }

    private void Check(IDestructibleCluster cluster)
    {
        if (cluster.IsCollapsed || !cluster.IsAlive)
        {
            return;
        }

        foreach (var structure in _structures)
        {
            if (structure.GetClusterConnections(cluster) is { IsFixed: true } && !StandsOnGround(cluster))
            {
                Log.Info($"The monster part {cluster.GameObject.Name} no longer touches the ground and holds nothing up any more");
                structure.ReleaseAnchor(cluster);
            }
        }
    }
}

using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Game.Tests.Support;
using Game.Tests.Voxel.Jobs;
using VoxelEngine;
using VoxelEngine.Destructions;

namespace Game.Tests.Voxel.Destructions;

/// <summary>
/// A structure of clusters of width×2×2 voxels laid out on a line along x, each touching the next face to
/// face, with a box collider where its voxels are drawn; the graph and the anchors are given per test.
/// </summary>
internal sealed class TestStructure
{
    public const float Frame = 0.01f;

    public TestStructure(World world, string name, int clusters, int width = 2, Transform? parent = null, Vector3 origin = default)
    {
        World = world;
        Root = new GameObject(name, parent);
        Root.Transform.LocalPosition = origin;
        Clusters = new TestCluster[clusters];
        for (int i = 0; i < clusters; i++)
        {
            var go = new GameObject($"{name}{i}", Root.Transform);
            go.Transform.LocalPosition = new Vector3(width * i, 0, 0);
            var cluster = go.AddComponent<TestCluster>();
            cluster.SetVoxels(new NativeArray3d<int>(width, 2, 2, Enumerable.Repeat(VoxelTestGrids.Red, width * 4).ToArray()));

            // The meshers draw cell (x, y, z) in [x - 1, x]: the grid spans [-1, size - 1] on each axis.
            var box = go.AddComponent<BoxCollider>();
            box.Size = new Vector3(width, 2, 2);
            box.Center = new Vector3((width / 2f) - 1, 0, 0);
            Clusters[i] = cluster;
        }

        Container = Root.AddComponent<VoxelsClustersDestructionContainer>();
        Container.Connections = [.. Clusters.Select(c => new ClustersConnectionData(c))];
    }

    public World World { get; }

    public GameObject Root { get; }

    public TestCluster[] Clusters { get; }

    public VoxelsClustersDestructionContainer Container { get; }

    public TestCluster this[int index] => Clusters[index];

    /// <summary>Each cluster linked to the next, as laid out.</summary>
    public TestStructure Chain()
    {
        for (int i = 0; i + 1 < Clusters.Length; i++)
        {
            Link(i, i + 1);
        }

        return this;
    }

    public TestStructure Link(int a, int b)
    {
        Container.Connections![a].Connections.Add(Clusters[b]);
        Container.Connections[b].Connections.Add(Clusters[a]);
        return this;
    }

    public TestStructure Anchor(params int[] anchors)
    {
        foreach (int a in anchors)
        {
            Container.Connections![a].IsFixed = true;
        }

        return this;
    }

    public bool Linked(int a, int b) => Container.IsNeighbours(Clusters[a], Clusters[b]) || Container.IsNeighbours(Clusters[b], Clusters[a]);

    /// <summary>Empties the cells the predicate picks (local grid coordinates) and reports the damage.</summary>
    public void Carve(int index, Func<int, int, int, bool> cells)
    {
        var grid = Clusters[index].Voxels;
        for (int x = 0; x < grid.SizeX; x++)
        {
            for (int y = 0; y < grid.SizeY; y++)
            {
                for (int z = 0; z < grid.SizeZ; z++)
                {
                    if (cells(x, y, z))
                    {
                        grid[x, y, z] = 0;
                    }
                }
            }
        }

        Clusters[index].RaiseIntegrityChanged();
    }

    public float Now => World.Time.TimeSinceStart;

    public void Run(float seconds) => World.FramesSettled((int)MathF.Round(seconds / Frame), Frame);
}

using Engine.Content;
using Engine.Core;
using Engine.Jobs;
using Engine.Physics;
using VoxelEngine;

namespace Game.Tests.Voxel;

/// <summary>Containers and clusters built in a headless world from grids given as cells.</summary>
internal static class VoxelScene
{
    public const int Colour = unchecked((int)0xC8282800);


    public static TextAsset Asset(int sizeX, int sizeY, int sizeZ, int[] cells, bool zip = true)
    {
        var grid = new NativeArray3d<int>(sizeX, sizeY, sizeZ, cells);
        try
        {
            return new TextAsset("model", NativeArray3dSerializer.Serialize(grid, zip));
        }
        finally
        {
            grid.Dispose();
        }
    }

    /// <summary>A solid box of cells in one colour, except where <paramref name="empty"/> says.</summary>
    public static int[] Block(int sizeX, int sizeY, int sizeZ, Func<int, int, int, bool>? empty = null) =>
        VoxelTestGrids.Cells(sizeX, sizeY, sizeZ, (x, y, z) => empty?.Invoke(x, y, z) == true ? 0 : Colour | ((x + y + z) & 0xC0));

    /// <summary>A cube of <paramref name="size"/> cells, each coloured by its coordinates so removed voxels can be told apart.</summary>
    public static int[] Coloured(int size) =>
        VoxelTestGrids.Cells(size, size, size, (x, y, z) => (x << 24) | (y << 16) | ((z + 1) << 8));

    public static VoxelsContainer Container(World world, TextAsset? asset, bool loadOnStart = true, bool withBoxes = true, string name = "Part")
    {
        var go = new GameObject(name, world: world);
        var container = go.AddComponent<VoxelsContainer>();
        container.Asset = asset;
        container.LoadOnStart = loadOnStart;
        container.UpdateMeshFilterOnStart = loadOnStart;
        if (withBoxes)
        {
            go.AddComponent<CompoundBoxCollider>();
        }

        return container;
    }

    public static DestructableVoxels Cluster(World world, int size, int[] cells, float percents = 50f, bool physical = false, string name = "Part") =>
        Cluster(world, (size, size, size), cells, percents, physical, name);

    public static DestructableVoxels Cluster(World world, (int X, int Y, int Z) size, int[] cells, float percents = 50f, bool physical = false, string name = "Part")
    {
        VoxelsContainer container = Container(world, Asset(size.X, size.Y, size.Z, cells), name: name);
        var cluster = container.GameObject.AddComponent<DestructableVoxels>();
        cluster.CollapsePercentsThresh = percents;
        cluster.MakePhysicalOnCollapse = physical;
        cluster.Random = new Engine.Mathematics.RandomSource(7);
        return cluster;
    }

    /// <summary>Steps until the container has its first mesh in the filter.</summary>
    public static void Settle(VoxelWorld scene, VoxelsContainer container) =>
        Assert.True(scene.StepUntil(() => container.IsInitialized && container.MeshFilter.SharedMesh is not null), "the container never got its mesh");

    /// <summary>A damage, which is finished when it returns: its removed voxels (the caller frees them).</summary>
    public static NativeList<VoxelData> Carve<T>(DestructableVoxels cluster, T damage)
        where T : IDamageData
    {
        Task<NativeList<VoxelData>> task = cluster.RunDamageJob(damage, Allocator.Persistent);
        Assert.True(task.IsCompleted, "a damage is finished when it returns");
        return task.GetAwaiter().GetResult();
    }

    public static int SolidCount(NativeArray3d<int> grid) => grid.IsCreated ? grid.ToArray().Count(v => v != 0) : 0;
}

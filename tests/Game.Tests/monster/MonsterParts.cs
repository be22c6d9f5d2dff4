using System.Numerics;
using Engine.Core;
using Game.Tests.Voxel;
using VoxelEngine;

namespace Game.Tests.Monster;

/// <summary>A monster of solid voxel cubes under one root, in a headless world whose frame context is current.</summary>
internal sealed class MonsterParts : IDisposable
{
    private readonly VoxelWorld _scene = new();

    public MonsterParts(string name = "Monster") => Root = new GameObject(name, world: World);

    public World World => _scene.World;

    public VoxelWorld Scene => _scene;

    public GameObject Root { get; }

    public List<DestructableVoxels> Parts { get; } = [];

    /// <summary>A cube of <paramref name="size"/>³ voxels that never collapses by itself.</summary>
    public DestructableVoxels Add(string name, int size, Vector3 position = default, string? tag = null, Transform? parent = null)
    {
        var part = VoxelScene.Cluster(World, size, VoxelScene.Block(size, size, size), percents: 100f, name: name);
        part.Transform.SetParent(parent ?? Root.Transform, worldPositionStays: false);
        part.Transform.LocalPosition = position;
        if (tag is not null)
        {
            part.GameObject.Tag = tag;
        }

        Parts.Add(part);
        return part;
    }

    /// <summary>Removes <paramref name="count"/> voxels, one cell at a time from the first corner.</summary>
    public static void Carve(DestructableVoxels part, int count)
    {
        var size = part.VoxelsContainer.Data.SizeX;
        var removed = 0;
        for (var i = 0; removed < count && i < size * size * size; i++)
        {
            var (x, y, z) = (i % size, i / size % size, i / (size * size));
            if (part.VoxelsContainer.Data[x, y, z] == 0)
            {
                continue;
            }

            var cell = part.Transform.TransformPoint(new Vector3(x - 0.5f, y - 0.5f, z - 0.5f));
            using var voxels = VoxelScene.Carve(part, new BaseDamageData(cell, 0f));
            removed += voxels.Length;
        }
    }

    public bool StepUntil(Func<bool> condition, float frame = 1f / 60f) => _scene.StepUntil(condition, frame);

    public void Dispose() => _scene.Dispose();
}

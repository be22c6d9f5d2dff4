/*
 * Follows one MonsterVoxelPart through its life in a headless world: it gets a record, counts and
 * meshes it at the first step, then takes saved damage and serializes it back. The part shares its
 * object with a MeshFilter, where the built mesh is looked for.
 */
using Engine;
using Engine.Backend.Headless;
using Engine.Core;
using Engine.Jobs;
using Engine.Rendering;
using Halvrick.Monster;
using VoxelEngine;

namespace Game.Tests.Monster.Loading;

public sealed class MonsterVoxelPartTests : IDisposable
{
    private readonly World _world = EngineSetup.CreateWorld(new HeadlessPlatform());

    public void Dispose() => _world.Dispose();

    [Fact]
    public void A_part_counts_and_shows_its_record_at_its_first_frame_and_takes_saved_damage_back()
    {
        // The object below is created without naming a world, so the current one has to be set
        // first.
        _world.MakeCurrent();
        var go = new GameObject("arm");
        var filter = go.AddComponent<MeshFilter>();
        var part = go.AddComponent<MonsterVoxelPart>();
        part.VoxelRecord = Record(10);
        Assert.False(part.IsInitialized);

        _world.Step();
        Assert.True(part.IsInitialized);
        Assert.Equal((10, 10), (part.InitialVoxelsCount, part.VoxelsCount));
        Assert.True(filter.Mesh!.VertexCount > 0);

        // A record that cannot be read fails the restore and costs the part nothing.
        var bad = part.Deserialize([1, 2, 3], rebuildMesh: true, updateMeshFilter: true);
        Assert.True(bad.IsFaulted);
        Assert.Equal(10, part.VoxelsCount);

        var changes = 0;
        part.IntegrityChanged += _ => changes++;
        Assert.True(part.Deserialize(Record(3), rebuildMesh: true, updateMeshFilter: true).IsCompletedSuccessfully);
        part.MarkDirty();
        // The restore lowers the present count to 3 but keeps the initial 10, and restoring plus
        // marking dirty raises one change in total.
        Assert.Equal((3, 10, 1), (part.VoxelsCount, part.InitialVoxelsCount, changes));

        var reread = NativeArray3dSerializer.Deserialize(part.SerializeVoxels());
        Assert.Equal(3, VoxelModelMesh.CountVoxels(reread));
        reread.Dispose();
    }

    /// <summary>
    /// Fills the first cells of a 4x4x4 grid, so the number must lie between 0 and 64.
    /// </summary>
    private static byte[] Record(int voxels)
    {
        var grid = new NativeArray3d<int>(4, 4, 4);
        for (var i = 0; i < voxels; i++)
        {
            grid.NativeArray[i] = Utilities.ToVoxel(200, 40, 40);
        }

        var bytes = NativeArray3dSerializer.Serialize(grid, zip: true);
        grid.Dispose();
        return bytes;
    }
}

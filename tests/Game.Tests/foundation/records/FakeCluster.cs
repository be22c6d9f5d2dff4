/*
 * Gives record tests a monster part whose state is fixed by the constructor, and counts
 * serialization calls so that a test can prove which parts were written out.
 */
using Halvrick.PlayerDataSystem;

namespace Game.Tests.Foundation.Records;

/// <summary>A monster part as the progress record reads it.</summary>
public sealed class FakeCluster(bool collapsed, int voxels, int initialVoxels, Func<byte[]>? serialize = null) : ISavableCluster
{
    public bool IsCollapsed => collapsed;

    public int VoxelsCount => voxels;

    public int InitialVoxelsCount => initialVoxels;

    public int Serialized { get; private set; }

    public static FakeCluster Untouched() => new(false, 10, 10);

    public static FakeCluster Damaged(params byte[] bytes) => new(false, 7, 10, () => bytes);

    public static FakeCluster Collapsed() => new(true, 3, 10);

    public byte[] SerializeVoxels()
    {
        // Counted before the possible throw, so a failed attempt shows up too.
        Serialized++;
        return serialize is null ? throw new InvalidOperationException("only damaged parts are serialized") : serialize();
    }
}

/*
 * Pins down the cell order, bounds, buffer sharing and size checks of NativeArray3d, and how
 * Utilities compares and reads the colours packed into a voxel's int. The tests share no state;
 * each builds the small grids or voxel values it needs.
 */
using Engine.Jobs;
using Engine.Mathematics;
using VoxelEngine;

namespace Game.Tests.Voxel;

public class NativeArray3dTests
{
    [Fact]
    public void Cells_lie_x_fastest_then_y_then_z()
    {
        var grid = new NativeArray3d<int>(2, 3, 4);
        grid[1, 2, 3] = 42;

        // 1 + 2 * (2 + 3 * 3) = 23, the last of the 24 cells.
        Assert.Equal(23, grid.CoordToIndex(1, 2, 3));
        Assert.Equal(42, grid.ToArray()[23]);
        Assert.Equal(24, grid.Length);
        grid.Dispose();
    }

    [Theory]
    [InlineData(0, 0, 0, true)]
    [InlineData(1, 2, 3, true)]
    [InlineData(-1, 0, 0, false)]
    [InlineData(0, -1, 0, false)]
    [InlineData(0, 0, -1, false)]
    [InlineData(2, 0, 0, false)]
    [InlineData(0, 3, 0, false)]
    [InlineData(0, 0, 4, false)]
    public void Coords_are_valid_only_inside_the_sizes(int x, int y, int z, bool valid)
    {
        // No buffer is allocated here, so the answer has to come from the sizes alone.
        NativeArray3d<int> grid = new() { SizeX = 2, SizeY = 3, SizeZ = 4 };
        Assert.Equal(valid, grid.IsCoordsValid(x, y, z));
    }

    [Fact]
    public void Value_copies_share_the_buffer_and_Copy_does_not()
    {
        var grid = new NativeArray3d<int>(2, 2, 2, [1, 2, 3, 4, 5, 6, 7, 8]);
        NativeArray3d<int> alias = grid;
        NativeArray3d<int> copy = grid.Copy(Allocator.TempJob);

        alias[1, 1, 1] = 80;
        Assert.Equal(80, grid[1, 1, 1]);
        Assert.Equal(8, copy[1, 1, 1]);
        Assert.Equal((2, 2, 2, Allocator.TempJob), (copy.SizeX, copy.SizeY, copy.SizeZ, copy.NativeArray.Allocator));

        grid.Dispose();
        Assert.False(grid.IsCreated);
        Assert.Equal(8, copy[1, 1, 1]);
        copy.Dispose();

        // A default grid has no buffer, yet it must allow Dispose and read as empty.
        NativeArray3d<int> empty = default;
        empty.Dispose();
        Assert.Empty(empty.ToArray());
    }

    [Fact]
    public void Buffers_that_disagree_with_the_sizes_are_refused()
    {
        Assert.Throws<ArgumentException>(() => new NativeArray3d<int>(2, 2, 2, new int[7]));
        Assert.Throws<ArgumentException>(() => new NativeArray3d<int>(1, 1, 1, new NativeArray<int>(2, Allocator.Persistent)));
        Assert.Throws<ArgumentOutOfRangeException>(() => new NativeArray3d<int>(-1, 1, 1));
        // 65536 * 65536 is 2 to the power 32, which wraps to 0 in a 32-bit int, so an unwidened
        // product would pass for an empty grid.
        Assert.Throws<ArgumentOutOfRangeException>(() => new NativeArray3d<int>(65536, 65536, 1));
    }

    /// <summary>
    /// A value of 0 is an empty cell and matches nothing solid here. 0xFF000001 and 0xFF00003E
    /// differ only in the low byte and match; 0xFF0001FF and 0xFF0000FF share that byte but differ
    /// in bit 8, so they do not.
    /// </summary>
    [Theory]
    [InlineData(0, unchecked((int)0xFF000001), false)]
    [InlineData(unchecked((int)0xFF000001), 0, false)]
    [InlineData(unchecked((int)0xFF000001), unchecked((int)0xFF00003E), true)]
    [InlineData(unchecked((int)0xFF0001FF), unchecked((int)0xFF0000FF), false)]
    [InlineData(unchecked((int)0x123456C0), unchecked((int)0x12345600), true)]
    public void Same_colour_means_both_solid_and_equal_above_the_low_byte(int a, int b, bool same)
    {
        Assert.Equal(same, Utilities.IsSameColor(a, b));
    }

    [Fact]
    public void Colour_comes_from_the_top_three_bytes()
    {
        Assert.Equal(new Color32(0x11, 0x22, 0x33, 255), Utilities.VoxelColor(0x11223344));
        Assert.Equal(new Color32(0xFF, 0x80, 0x01, 255), Utilities.VoxelColor(unchecked((int)0xFF8001FF)));

        Assert.Equal(0x11223300, Utilities.ToVoxel(0x11, 0x22, 0x33));
        // Black has three zero colour bytes, so something in the low byte must keep the voxel from
        // being 0, which would read as empty.
        int black = Utilities.ToVoxel(Color32.Black);
        Assert.NotEqual(0, black);
        Assert.Equal(Color32.Black, Utilities.VoxelColor(black));
    }
}

/*
 * Checks the voxel grid that BrickWall.Cells returns, with no world or physics running. The first
 * test proves that the deeper layers equal the front one, reads the joint pattern off that front
 * layer alone, then matches the remaining colours to the palette through Shades. The second test
 * compares whole grids made from equal and from different seeds.
 */
using Engine.Mathematics;
using Halvrick.Vehicles.TestTrack;
using VoxelEngine;

namespace Game.Tests.Vehicles.Tracks;

public sealed class BrickWallTests
{
    private const int X = 72;
    private const int Y = 9;
    private const int Z = 4;

    [Fact]
    public void A_wall_is_solid_through_and_through_with_courses_of_bricks_laid_in_a_running_bond()
    {
        var cells = BrickWall.Cells(X, Y, Z, seed: 1);
        // The grid is one flat array with x running fastest, then y, then z: cell (1, 2, 3) sits
        // at 1 + 72 * (2 + 3 * 9) = 2089.
        int At(int x, int y, int z) => cells[x + (X * (y + (z * Y)))];
        var mortar = Utilities.ToVoxel(BrickWall.Mortar);

        Assert.DoesNotContain(0, cells);
        for (var y = 0; y < Y; y++)
        {
            for (var x = 0; x < X; x++)
            {
                Assert.All(Enumerable.Range(1, Z - 1), z => Assert.Equal(At(x, y, 0), At(x, y, z)));
            }
        }

        // The top row of each course is a bed joint; the upright joints of one course fall mid-brick in the next.
        var courses = Y / BrickWall.CourseHeight;
        for (var course = 0; course < courses; course++)
        {
            var bottom = course * BrickWall.CourseHeight;
            Assert.All(Enumerable.Range(0, X), x => Assert.Equal(mortar, At(x, bottom + BrickWall.CourseHeight - 1, 0)));
            var uprights = Enumerable.Range(0, X).Where(x => At(x, bottom, 0) == mortar).ToArray();
            Assert.Equal(X / BrickWall.BrickLength, uprights.Length);
            // The last course has none above it to compare with.
            if (course + 1 < courses)
            {
                Assert.All(uprights, x => Assert.NotEqual(mortar, At(x, bottom + BrickWall.CourseHeight, 0)));
            }
        }

        // Every brick is one palette colour a little shaded; the wall shows most of the palette.
        var bricks = cells.Where(c => c != mortar).Distinct().Select(Utilities.VoxelColor).ToArray();
        Assert.All(bricks, c => Assert.Contains(BrickWall.Palette, p => Shades(p, c)));
        Assert.True(BrickWall.Palette.Count(p => bricks.Any(c => Shades(p, c))) >= 5);
    }

    [Fact]
    public void The_seed_alone_decides_the_colours()
    {
        Assert.Equal(BrickWall.Cells(X, Y, Z, 3), BrickWall.Cells(X, Y, Z, 3));
        Assert.NotEqual(BrickWall.Cells(X, Y, Z, 3), BrickWall.Cells(X, Y, Z, 4));
        Assert.Throws<ArgumentOutOfRangeException>(() => BrickWall.Cells(0, Y, Z, 1));
    }

    /// <summary>
    /// True when c is the palette colour scaled by one factor: each channel must land within 1.5 of
    /// its scaled value, which leaves room for rounding. Against (200, 100, 50), the colour (180,
    /// 90, 45) gives 0.9 and passes, while (180, 100, 45) fails because its green is 10 off.
    /// </summary>
    private static bool Shades(Color32 palette, Color32 c)
    {
        // The scale read off the strongest channel, where rounding matters least.
        var f = Math.Max(c.R, Math.Max(c.G, c.B)) / (float)Math.Max(palette.R, Math.Max(palette.G, palette.B));
        return f is >= 0.87f and <= 1.001f
            && MathF.Abs((palette.R * f) - c.R) <= 1.5f
            && MathF.Abs((palette.G * f) - c.G) <= 1.5f
            && MathF.Abs((palette.B * f) - c.B) <= 1.5f;
    }
}

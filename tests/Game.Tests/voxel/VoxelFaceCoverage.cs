/*
 * Turns a mesh back into a count and colour per cell side, so a test can compare what a mesher
 * drew with what the grid calls for. Rasterise works from triangles alone and ExposedSides from
 * cells alone; both name their results with Side, so the two can be matched directly. Cell i spans
 * i - 1 to i in mesh space, and the conversions between planes, squares and cells rest on that.
 * Malformed triangles fail an xUnit assertion inside Rasterise instead of being skipped.
 */
using System.Numerics;
using VoxelEngine.Jobs;

namespace Game.Tests.Voxel;

/// <summary>
/// Rasterises a mesh's triangles back onto the unit sides of the grid's cells: which side of which
/// cell each triangle covers (by its outward normal), how often, and in what colour.
/// </summary>
internal static class VoxelFaceCoverage
{
    // Off-centre samples so a quad's diagonal never passes through one.
    private const double SampleU = 0.5137;
    private const double SampleV = 0.4711;

    /// <summary>
    /// Holds grid indices from zero, not mesh positions; record equality lets it serve as a
    /// dictionary and set key.
    /// </summary>
    public readonly record struct Side(int X, int Y, int Z, VoxelFace Face);

    public static Dictionary<Side, (int Count, Vector4 Color)> Rasterise(ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector4> colors, ReadOnlySpan<uint> indices)
    {
        Assert.Equal(0, indices.Length % 3);
        var covered = new Dictionary<Side, (int Count, Vector4 Color)>();
        for (int t = 0; t < indices.Length; t += 3)
        {
            Vector3 a = positions[(int)indices[t]];
            Vector3 b = positions[(int)indices[t + 1]];
            Vector3 c = positions[(int)indices[t + 2]];
            Vector4 color = colors[(int)indices[t]];
            // With all three corners alike, the first one's colour can stand for the whole
            // triangle.
            Assert.Equal(color, colors[(int)indices[t + 1]]);
            Assert.Equal(color, colors[(int)indices[t + 2]]);

            // The winding decides the sign: (0,0,0), (-1,0,-1), (-1,0,0) gives (0,1,0), a +y face.
            Vector3 normal = Vector3.Cross(b - a, c - a);
            int axis = AxisOf(normal);
            bool positive = normal[axis] > 0;
            Assert.True(a[axis] == b[axis] && a[axis] == c[axis], "triangle off its axis plane");
            // The other two axes in cyclic order: axis 1 (y) gives u = 2 (z) and v = 0 (x).
            int u = (axis + 1) % 3;
            int v = (axis + 2) % 3;
            int plane = (int)a[axis];
            // A cell's positive side lies at plane i and its negative side at i - 1, so cell 0 is
            // found from plane 0 or from plane -1.
            int cellOnAxis = positive ? plane : plane + 1;

            int minU = (int)MathF.Floor(MathF.Min(a[u], MathF.Min(b[u], c[u])));
            int maxU = (int)MathF.Ceiling(MathF.Max(a[u], MathF.Max(b[u], c[u])));
            int minV = (int)MathF.Floor(MathF.Min(a[v], MathF.Min(b[v], c[v])));
            int maxV = (int)MathF.Ceiling(MathF.Max(a[v], MathF.Max(b[v], c[v])));
            for (int iu = minU; iu < maxU; iu++)
            {
                for (int iv = minV; iv < maxV; iv++)
                {
                    // One sample decides a unit square, so the two triangles of a quad count it
                    // once between them.
                    if (!Inside(iu + SampleU, iv + SampleV, a[u], a[v], b[u], b[v], c[u], c[v]))
                    {
                        continue;
                    }

                    int[] cell = new int[3];
                    cell[axis] = cellOnAxis;
                    cell[u] = iu + 1; // mesh square [i, i+1] belongs to cell i + 1
                    cell[v] = iv + 1;
                    var side = new Side(cell[0], cell[1], cell[2], FaceOf(axis, positive));
                    // On a first hit TryGetValue leaves seen at its default with a count of 0, so
                    // the colour comparison below runs only for repeats.
                    covered[side] = covered.TryGetValue(side, out var seen) ? (seen.Count + 1, seen.Color) : (1, color);
                    if (seen.Count > 0)
                    {
                        Assert.Equal(seen.Color, color);
                    }
                }
            }
        }

        return covered;
    }

    /// <summary>Every side of a solid cell whose neighbour is empty or outside the grid.</summary>
    public static HashSet<Side> ExposedSides(int sizeX, int sizeY, int sizeZ, int[] cells)
    {
        var exposed = new HashSet<Side>();
        for (int z = 0; z < sizeZ; z++)
        {
            for (int y = 0; y < sizeY; y++)
            {
                for (int x = 0; x < sizeX; x++)
                {
                    if (!Solid(x, y, z))
                    {
                        continue;
                    }

                    foreach (VoxelFace face in Enum.GetValues<VoxelFace>())
                    {
                        (int dx, int dy, int dz) = Step(face);
                        if (!Solid(x + dx, y + dy, z + dz))
                        {
                            exposed.Add(new Side(x, y, z, face));
                        }
                    }
                }
            }
        }

        return exposed;

        // Bounds come first, so the index is computed only for cells in the grid. X runs fastest,
        // then y, then z: (1,0,2) in a 2x2x3 grid is 1 + 2 * (0 + 2 * 2) = 9.
        bool Solid(int x, int y, int z) =>
            x >= 0 && y >= 0 && z >= 0 && x < sizeX && y < sizeY && z < sizeZ && cells[x + (sizeX * (y + (z * sizeY)))] != 0;
    }

    public static (int Dx, int Dy, int Dz) Step(VoxelFace face) => face switch
    {
        VoxelFace.NegativeY => (0, -1, 0),
        VoxelFace.PositiveY => (0, 1, 0),
        VoxelFace.NegativeZ => (0, 0, -1),
        VoxelFace.PositiveZ => (0, 0, 1),
        VoxelFace.NegativeX => (-1, 0, 0),
        _ => (1, 0, 0),
    };

    /// <summary>
    /// Whole-number corners make the comparison with zero exact. A triangle without area has a zero
    /// normal and fails here too.
    /// </summary>
    private static int AxisOf(Vector3 normal)
    {
        int nonZero = (normal.X != 0 ? 1 : 0) + (normal.Y != 0 ? 1 : 0) + (normal.Z != 0 ? 1 : 0);
        Assert.True(nonZero == 1, $"triangle normal {normal} is not along one axis");
        return normal.X != 0 ? 0 : normal.Y != 0 ? 1 : 2;
    }

    private static VoxelFace FaceOf(int axis, bool positive) => (axis, positive) switch
    {
        (0, false) => VoxelFace.NegativeX,
        (0, true) => VoxelFace.PositiveX,
        (1, false) => VoxelFace.NegativeY,
        (1, true) => VoxelFace.PositiveY,
        (2, false) => VoxelFace.NegativeZ,
        _ => VoxelFace.PositiveZ,
    };

    /// <summary>
    /// The three values are all positive for a triangle facing up its axis and all negative for one
    /// facing down. A point on an edge gives zero and counts as outside.
    /// </summary>
    private static bool Inside(double px, double py, double ax, double ay, double bx, double by, double cx, double cy)
    {
        double d1 = Edge(px, py, ax, ay, bx, by);
        double d2 = Edge(px, py, bx, by, cx, cy);
        double d3 = Edge(px, py, cx, cy, ax, ay);
        return (d1 > 0 && d2 > 0 && d3 > 0) || (d1 < 0 && d2 < 0 && d3 < 0);
    }

    /// <summary>
    /// Twice the signed area of a, b and p, positive when p lies left of a to b: (0,0), (1,0) and
    /// (0.5137, 0.4711) give 0.4711.
    /// </summary>
    private static double Edge(double px, double py, double ax, double ay, double bx, double by) =>
        ((bx - ax) * (py - ay)) - ((by - ay) * (px - ax));
}

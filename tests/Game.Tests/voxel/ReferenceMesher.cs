/*
 * Builds the expected vertices and indices that the mesher tests compare against. Mesh works on a
 * clone of the grid whose low six bits serve as one "done" flag per side of a cell. It visits
 * cells with z fastest, then y, then x, and for each open side not yet done Merge grows a
 * rectangle and flags it, and Quad appends its four corners and six indices. The visiting order,
 * the order of sides and the corner order are all part of the expected result.
 */
using System.Numerics;

namespace Game.Tests.Voxel;

/// <summary>
/// The plain mesher written the slow, literal way: flags in the grid itself, bounds tested on every
/// read. The fast walker must give exactly its vertices, in its order.
/// </summary>
internal static class ReferenceMesher
{
    /// <summary>
    /// One bit per side, together 63. They share the int with the colour, so the colour tests must
    /// ignore the low bits.
    /// </summary>
    private const int PosZ = 1;
    private const int PosY = 2;
    private const int PosX = 4;
    private const int NegX = 8;
    private const int NegZ = 16;
    private const int NegY = 32;

    public static (List<Vector3> Positions, List<uint> Indices) Mesh(int sx, int sy, int sz, int[] source)
    {
        int[] v = (int[])source.Clone();
        // Clears flags the source may carry, as a stale one would suppress a face. A solid cell
        // needs a bit above these six, since a value from 1 to 63 becomes 0 and reads as empty.
        for (int i = 0; i < v.Length; i++)
        {
            if (v[i] != 0)
            {
                v[i] &= ~63;
            }
        }

        var positions = new List<Vector3>();
        var indices = new List<uint>();
        int At(int x, int y, int z) => x + (sx * (y + (sy * z)));
        bool Inside(int x, int y, int z) => x >= 0 && y >= 0 && z >= 0 && x < sx && y < sy && z < sz;
        // The unsigned comparison makes two cells match when they differ in nothing above the low
        // byte, flags included.
        bool Fits(int x, int y, int z, int bit, int colour) =>
            Inside(x, y, z) && v[At(x, y, z)] != 0 && (v[At(x, y, z)] & bit) == 0 && (uint)(v[At(x, y, z)] ^ colour) <= 255u;

        (int First, int Second) Merge(int x, int y, int z, int bit, (int X, int Y, int Z) a, (int X, int Y, int Z) b)
        {
            // Steps along a while the line's first cell fits, measures each line's run along b,
            // and cuts them all to the shortest: runs of 4, 2 and 5 give 3 lines of 2, and the
            // cells left over stay unflagged for later quads. The start cell must fit, or shortest
            // would stay at int.MaxValue. Both directions lead to cells not yet visited, whose
            // covered sides are not flagged yet, so a rectangle can run on under a solid
            // neighbour.
            int colour = v[At(x, y, z)];
            int lines = 0;
            int shortest = int.MaxValue;
            while (Fits(x + (a.X * lines), y + (a.Y * lines), z + (a.Z * lines), bit, colour))
            {
                int lx = x + (a.X * lines), ly = y + (a.Y * lines), lz = z + (a.Z * lines);
                int run = 0;
                while (Fits(lx + (b.X * run), ly + (b.Y * run), lz + (b.Z * run), bit, colour))
                {
                    run++;
                }

                shortest = Math.Min(shortest, run);
                lines++;
            }

            for (int k = 0; k < lines; k++)
            {
                for (int j = 0; j < shortest; j++)
                {
                    v[At(x + (a.X * k) + (b.X * j), y + (a.Y * k) + (b.Y * j), z + (a.Z * k) + (b.Z * j))] |= bit;
                }
            }

            return (lines, shortest);
        }

        void Quad(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, params uint[] order)
        {
            uint first = (uint)positions.Count;
            positions.AddRange([p0, p1, p2, p3]);
            indices.AddRange(order.Select(o => first + o));
        }

        for (int x = 0; x < sx; x++)
        {
            for (int y = 0; y < sy; y++)
            {
                for (int z = 0; z < sz; z++)
                {
                    int i = At(x, y, z);
                    if (v[i] == 0)
                    {
                        continue;
                    }

                    // The bounds test comes first, so a side on the grid's border counts as open
                    // and gets a face.
                    bool nz = z > 0 && v[At(x, y, z - 1)] != 0;
                    bool pz = z < sz - 1 && v[At(x, y, z + 1)] != 0;
                    bool nx = x > 0 && v[At(x - 1, y, z)] != 0;
                    bool px = x < sx - 1 && v[At(x + 1, y, z)] != 0;
                    bool ny = y > 0 && v[At(x, y - 1, z)] != 0;
                    bool py = y < sy - 1 && v[At(x, y + 1, z)] != 0;
                    // Covered sides are marked done without a face; with the merges below, a solid
                    // cell leaves its visit with all six flags set.
                    v[i] |= (nz ? NegZ : 0) | (pz ? PosZ : 0) | (nx ? NegX : 0) | (px ? PosX : 0) | (ny ? NegY : 0) | (py ? PosY : 0);

                    // Cell x spans x - 1 to x, so the near planes use x0, y0 and z0 and the far
                    // planes use x, y and z.
                    float x0 = x - 1, y0 = y - 1, z0 = z - 1;
                    if (!ny && (v[i] & NegY) == 0)
                    {
                        var (w, d) = Merge(x, y, z, NegY, (1, 0, 0), (0, 0, 1));
                        Quad(new(x0 + w, y0, z0 + d), new(x0, y0, z0), new(x0, y0, z0 + d), new(x0 + w, y0, z0), 2, 1, 0, 1, 3, 0);
                    }

                    if (!py && (v[i] & PosY) == 0)
                    {
                        var (w, d) = Merge(x, y, z, PosY, (1, 0, 0), (0, 0, 1));
                        Quad(new(x0 + w, y, z0 + d), new(x0, y, z0), new(x0, y, z0 + d), new(x0 + w, y, z0), 0, 1, 2, 0, 3, 1);
                    }

                    if (!nz && (v[i] & NegZ) == 0)
                    {
                        var (w, h) = Merge(x, y, z, NegZ, (1, 0, 0), (0, 1, 0));
                        Quad(new(x0 + w, y0 + h, z0), new(x0 + w, y0, z0), new(x0, y0, z0), new(x0, y0 + h, z0), 0, 1, 2, 3, 0, 2);
                    }

                    if (!pz && (v[i] & PosZ) == 0)
                    {
                        var (w, h) = Merge(x, y, z, PosZ, (1, 0, 0), (0, 1, 0));
                        Quad(new(x0 + w, y0 + h, z), new(x0, y0 + h, z), new(x0 + w, y0, z), new(x0, y0, z), 0, 1, 2, 1, 3, 2);
                    }

                    // The x sides take their lines along z and their runs along y; swapping the
                    // two could change which rectangle wins.
                    if (!nx && (v[i] & NegX) == 0)
                    {
                        var (d, h) = Merge(x, y, z, NegX, (0, 0, 1), (0, 1, 0));
                        Quad(new(x0, y0, z0), new(x0, y0, z0 + d), new(x0, y0 + h, z0 + d), new(x0, y0 + h, z0), 0, 1, 2, 3, 0, 2);
                    }

                    if (!px && (v[i] & PosX) == 0)
                    {
                        var (d, h) = Merge(x, y, z, PosX, (0, 0, 1), (0, 1, 0));
                        Quad(new(x, y0, z0), new(x, y0 + h, z0 + d), new(x, y0, z0 + d), new(x, y0 + h, z0), 0, 1, 2, 0, 3, 1);
                    }
                }
            }
        }

        return (positions, indices);
    }
}

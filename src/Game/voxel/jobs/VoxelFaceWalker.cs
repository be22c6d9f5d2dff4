using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace VoxelEngine.Jobs;

/// <summary>
/// The traversal both meshers share: clear the face flags, visit x, then y, then z (z fastest),
/// flag the sides hidden by a solid neighbour, and grow every remaining side greedily towards
/// increasing coordinates over same-coloured cells whose side is still open.
/// </summary>
internal static class VoxelFaceWalker
{
    private const int ClearFlags = ~VoxelFaceFlags.All;

    public static void Walk<TEmitter>(Span<int> voxels, int sizeX, int sizeY, int sizeZ, ref TEmitter emitter)
        where TEmitter : struct, IVoxelFaceEmitter
    {
        long expected = (long)sizeX * sizeY * sizeZ;
        if (sizeX < 0 || sizeY < 0 || sizeZ < 0 || expected != voxels.Length)
        {
            throw new ArgumentException($"A grid of {sizeX}x{sizeY}x{sizeZ} cannot be meshed from {voxels.Length} cells.");
        }

        ClearFaceFlags(voxels);

        int strideY = sizeX;
        int strideZ = sizeX * sizeY;
        int lastX = sizeX - 1;
        int lastY = sizeY - 1;
        int lastZ = sizeZ - 1;

        for (int x = 0; x < sizeX; x++)
        {
            for (int y = 0; y < sizeY; y++)
            {
                int index = x + (strideY * y);
                for (int z = 0; z < sizeZ; z++, index += strideZ)
                {
                    int voxel = voxels[index];
                    if (voxel == 0)
                    {
                        continue;
                    }

                    if (z > 0 && voxels[index - strideZ] != 0)
                    {
                        voxel |= VoxelFaceFlags.NegativeZ;
                    }

                    if (z < lastZ && voxels[index + strideZ] != 0)
                    {
                        voxel |= VoxelFaceFlags.PositiveZ;
                    }

                    if (x > 0 && voxels[index - 1] != 0)
                    {
                        voxel |= VoxelFaceFlags.NegativeX;
                    }

                    if (x < lastX && voxels[index + 1] != 0)
                    {
                        voxel |= VoxelFaceFlags.PositiveX;
                    }

                    if (y > 0 && voxels[index - strideY] != 0)
                    {
                        voxel |= VoxelFaceFlags.NegativeY;
                    }

                    if (y < lastY && voxels[index + strideY] != 0)
                    {
                        voxel |= VoxelFaceFlags.PositiveY;
                    }

                    voxels[index] = voxel;
                    if ((voxel & VoxelFaceFlags.All) == VoxelFaceFlags.All)
                    {
                        continue;
                    }

                    emitter.BeginCell(voxel);
                    int first;
                    int second;
                    if ((voxel & VoxelFaceFlags.NegativeY) == 0)
                    {
                        Merge(voxels, index, voxel, VoxelFaceFlags.NegativeY, 1, sizeX - x, strideZ, sizeZ - z, out first, out second);
                        emitter.Emit(VoxelFace.NegativeY, x, y, z, first, second);
                    }

                    if ((voxel & VoxelFaceFlags.PositiveY) == 0)
                    {
                        Merge(voxels, index, voxel, VoxelFaceFlags.PositiveY, 1, sizeX - x, strideZ, sizeZ - z, out first, out second);
                        emitter.Emit(VoxelFace.PositiveY, x, y, z, first, second);
                    }

                    if ((voxel & VoxelFaceFlags.NegativeZ) == 0)
                    {
                        Merge(voxels, index, voxel, VoxelFaceFlags.NegativeZ, 1, sizeX - x, strideY, sizeY - y, out first, out second);
                        emitter.Emit(VoxelFace.NegativeZ, x, y, z, first, second);
                    }

                    if ((voxel & VoxelFaceFlags.PositiveZ) == 0)
                    {
                        Merge(voxels, index, voxel, VoxelFaceFlags.PositiveZ, 1, sizeX - x, strideY, sizeY - y, out first, out second);
                        emitter.Emit(VoxelFace.PositiveZ, x, y, z, first, second);
                    }

                    if ((voxel & VoxelFaceFlags.NegativeX) == 0)
                    {
                        Merge(voxels, index, voxel, VoxelFaceFlags.NegativeX, strideZ, sizeZ - z, strideY, sizeY - y, out first, out second);
                        emitter.Emit(VoxelFace.NegativeX, x, y, z, first, second);
                    }

                    if ((voxel & VoxelFaceFlags.PositiveX) == 0)
                    {
                        Merge(voxels, index, voxel, VoxelFaceFlags.PositiveX, strideZ, sizeZ - z, strideY, sizeY - y, out first, out second);
                        emitter.Emit(VoxelFace.PositiveX, x, y, z, first, second);
                    }
                }
            }
        }
    }

    private static void ClearFaceFlags(Span<int> voxels)
    {
        // An empty cell stays 0 under the mask, so no per-cell test is needed.
        Span<Vector<int>> wide = MemoryMarshal.Cast<int, Vector<int>>(voxels);
        var mask = new Vector<int>(ClearFlags);
        for (int i = 0; i < wide.Length; i++)
        {
            wide[i] &= mask;
        }

        for (int i = wide.Length * Vector<int>.Count; i < voxels.Length; i++)
        {
            voxels[i] &= ClearFlags;
        }
    }

    /// <summary>
    /// Grows the face of <paramref name="start"/> into lines along the first direction while each
    /// line's first cell fits, takes the shortest run along the second direction among them, and
    /// marks the rectangle's side as done. Only the face bit and the colour of the covered cells
    /// count, never their neighbours. <paramref name="firstRoom"/> and <paramref name="secondRoom"/>
    /// are the cells left inside the grid along each direction, the start cell included.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Merge(Span<int> voxels, int start, int voxel, int bit, int firstStride, int firstRoom, int secondStride, int secondRoom, out int first, out int second)
    {
        int lines = 0;
        int shortest = secondRoom;
        for (int line = start; lines < firstRoom && Fits(voxels[line], voxel, bit); line += firstStride)
        {
            // Counting stops at the shortest run so far: only the minimum is kept.
            int run = 1;
            while (run < shortest && Fits(voxels[line + (run * secondStride)], voxel, bit))
            {
                run++;
            }

            shortest = run;
            lines++;
        }

        for (int k = 0, line = start; k < lines; k++, line += firstStride)
        {
            for (int j = 0, covered = line; j < shortest; j++, covered += secondStride)
            {
                voxels[covered] |= bit;
            }
        }

        first = lines;
        second = shortest;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Fits(int candidate, int voxel, int bit) =>
        candidate != 0 && (candidate & bit) == 0 && (uint)(candidate ^ voxel) <= 255u;
}

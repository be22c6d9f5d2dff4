namespace VoxelEngine.Jobs;

/// <summary>
/// The traversal both meshers share: clear the face flags, visit x, then y, then z (z fastest),
/// flag the sides hidden by a solid neighbour, and grow every remaining side greedily towards
/// increasing coordinates over same-coloured cells whose side is still open.
/// </summary>
/// <remarks>
/// The walk reads a scratch copy of the grid rather than the grid itself. The copy runs z fastest,
/// so the visiting order reads it front to back (the grid's own x-fastest buffer would be strided
/// on every step), and it has a border of empty cells, so neighbour tests and merges stop at the
/// grid's edge by finding an empty cell instead of testing coordinates.
/// </remarks>
internal static class VoxelFaceWalker
{
    private const int ClearFlags = ~VoxelFaceFlags.All;

    public static void Walk<TEmitter>(ReadOnlySpan<int> voxels, VoxelMeshData scratch, int sizeX, int sizeY, int sizeZ, ref TEmitter emitter)
        where TEmitter : struct, IVoxelFaceEmitter
    {
        long expected = (long)sizeX * sizeY * sizeZ;
        if (sizeX < 0 || sizeY < 0 || sizeZ < 0 || expected != voxels.Length)
        {
            throw new ArgumentException($"A grid of {sizeX}x{sizeY}x{sizeZ} cannot be meshed from {voxels.Length} cells.");
        }

        if (expected == 0)
        {
            return;
        }

        // Strides of the bordered copy; cell (x, y, z) sits at (x + 1, y + 1, z + 1) in it.
        int strideY = Pad(sizeZ + 2);
        int strideX = Pad(checked(strideY * (sizeY + 2)));
        Span<int> work = scratch.WorkBuffer(checked(strideX * (sizeX + 2)), sizeX, sizeY, sizeZ);
        CopyZFastestWithoutFlags(voxels, work, sizeX, sizeY, sizeZ, strideY, strideX);

        for (int x = 0; x < sizeX; x++)
        {
            for (int y = 0; y < sizeY; y++)
            {
                int index = 1 + (strideY * (y + 1)) + (strideX * (x + 1));
                for (int z = 0; z < sizeZ; z++, index++)
                {
                    int voxel = work[index];
                    if (voxel == 0)
                    {
                        continue;
                    }

                    int hidden = (work[index - 1] != 0 ? VoxelFaceFlags.NegativeZ : 0)
                        | (work[index + 1] != 0 ? VoxelFaceFlags.PositiveZ : 0)
                        | (work[index - strideX] != 0 ? VoxelFaceFlags.NegativeX : 0)
                        | (work[index + strideX] != 0 ? VoxelFaceFlags.PositiveX : 0)
                        | (work[index - strideY] != 0 ? VoxelFaceFlags.NegativeY : 0)
                        | (work[index + strideY] != 0 ? VoxelFaceFlags.PositiveY : 0);
                    if (hidden == VoxelFaceFlags.All)
                    {
                        work[index] = voxel | hidden;
                        continue;
                    }

                    voxel |= hidden;
                    work[index] = voxel;
                    if ((voxel & VoxelFaceFlags.All) == VoxelFaceFlags.All)
                    {
                        continue;
                    }

                    emitter.BeginCell(voxel);
                    int first;
                    int second;
                    if ((voxel & VoxelFaceFlags.NegativeY) == 0)
                    {
                        Merge(work, index, voxel, VoxelFaceFlags.NegativeY, strideX, 1, out first, out second);
                        emitter.Emit(VoxelFace.NegativeY, x, y, z, first, second);
                    }

                    if ((voxel & VoxelFaceFlags.PositiveY) == 0)
                    {
                        Merge(work, index, voxel, VoxelFaceFlags.PositiveY, strideX, 1, out first, out second);
                        emitter.Emit(VoxelFace.PositiveY, x, y, z, first, second);
                    }

                    if ((voxel & VoxelFaceFlags.NegativeZ) == 0)
                    {
                        Merge(work, index, voxel, VoxelFaceFlags.NegativeZ, strideX, strideY, out first, out second);
                        emitter.Emit(VoxelFace.NegativeZ, x, y, z, first, second);
                    }

                    if ((voxel & VoxelFaceFlags.PositiveZ) == 0)
                    {
                        Merge(work, index, voxel, VoxelFaceFlags.PositiveZ, strideX, strideY, out first, out second);
                        emitter.Emit(VoxelFace.PositiveZ, x, y, z, first, second);
                    }

                    if ((voxel & VoxelFaceFlags.NegativeX) == 0)
                    {
                        Merge(work, index, voxel, VoxelFaceFlags.NegativeX, 1, strideY, out first, out second);
                        emitter.Emit(VoxelFace.NegativeX, x, y, z, first, second);
                    }

                    if ((voxel & VoxelFaceFlags.PositiveX) == 0)
                    {
                        Merge(work, index, voxel, VoxelFaceFlags.PositiveX, 1, strideY, out first, out second);
                        emitter.Emit(VoxelFace.PositiveX, x, y, z, first, second);
                    }
                }
            }
        }
    }

    /// <summary>
    /// Keeps rows and slabs of the copy off multiples of 4 KiB: with power-of-two sizes every step
    /// along x or y would land in the same cache set and nearly every read would miss.
    /// </summary>
    private static int Pad(int stride)
    {
        int phase = stride & 1023;
        return stride >= 1024 && (phase < 16 || phase > 1008) ? stride + 32 : stride;
    }

    /// <summary>
    /// Reads whole x rows of the grid and writes sixteen z planes at a time, so each written cache
    /// line is filled while it is still held. The border is never written and stays empty.
    /// </summary>
    private static void CopyZFastestWithoutFlags(ReadOnlySpan<int> voxels, Span<int> work, int sizeX, int sizeY, int sizeZ, int strideY, int strideX)
    {
        const int Planes = 16;
        int sourceStrideZ = sizeX * sizeY;
        for (int y = 0; y < sizeY; y++)
        {
            for (int z0 = 0; z0 < sizeZ; z0 += Planes)
            {
                int z1 = Math.Min(z0 + Planes, sizeZ);
                for (int z = z0; z < z1; z++)
                {
                    ReadOnlySpan<int> row = voxels.Slice((sizeX * y) + (sourceStrideZ * z), sizeX);
                    int target = (z + 1) + (strideY * (y + 1)) + strideX;
                    for (int x = 0; x < row.Length; x++, target += strideX)
                    {
                        // An empty cell stays 0 under the mask.
                        work[target] = row[x] & ClearFlags;
                    }
                }
            }
        }
    }

    /// <summary>
    /// Grows the face of the cell at <paramref name="start"/> into lines along the first direction
    /// while each line's first cell fits, takes the shortest run along the second direction among
    /// them, and marks the rectangle's side as done. Only the face bit and the colour of the covered
    /// cells count, never their neighbours; the empty border ends every line and run.
    /// </summary>
    private static void Merge(Span<int> work, int start, int voxel, int bit, int firstStride, int secondStride, out int first, out int second)
    {
        int lines = 0;
        int shortest = int.MaxValue;
        for (int line = start; Fits(work[line], voxel, bit); line += firstStride)
        {
            // Counting stops at the shortest run so far: only the minimum is kept.
            int run = 1;
            while (run < shortest && Fits(work[line + (run * secondStride)], voxel, bit))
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
                work[covered] |= bit;
            }
        }

        first = lines;
        second = shortest;
    }

    private static bool Fits(int candidate, int voxel, int bit) =>
        candidate != 0 && (candidate & bit) == 0 && (uint)(candidate ^ voxel) <= 255u;
}

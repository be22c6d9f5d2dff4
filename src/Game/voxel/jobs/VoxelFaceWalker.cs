using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace VoxelEngine.Jobs;

/// <summary>
/// The traversal both meshers share: visit x, then y, then z (z fastest), skip the sides hidden by a
/// solid neighbour, and grow every remaining side greedily towards increasing coordinates over
/// same-coloured cells whose side no earlier face covers yet.
/// </summary>
/// <remarks>
/// <para>
/// A merge only ever grows towards cells later in the visiting order, so the sides a neighbour
/// hides never stop a merge: at merge time only faces laid earlier count. The walk therefore keeps
/// apart which cells are solid and which sides earlier merges covered, both as bit columns
/// (<see cref="VoxelBitColumns"/>); the grid itself is only read, its face-flag bits ignored.
/// </para>
/// <para>
/// Testing 64 cells at once along z finds the cells whose six neighbours are all solid (they emit
/// nothing, and most cells of a solid model are such), so only surface cells are visited. A merge's
/// runs go along the bit direction of a column, so each line of a merge is counted and marked with
/// a few word operations instead of cell by cell, however far it reaches into the model.
/// </para>
/// </remarks>
internal static class VoxelFaceWalker
{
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

        VoxelBitColumns bits = scratch.Bits;
        bits.Load(voxels, sizeX, sizeY, sizeZ);
        Span<ulong> solid = bits.Solid;
        Span<ulong> sameZ = bits.SameAlongZ;
        Span<ulong> sameY = bits.SameAlongY;
        Span<ulong> sameYByZ = bits.SameAlongYByZ;
        Span<ulong> coveredNegY = bits.CoveredY(0);
        Span<ulong> coveredPosY = bits.CoveredY(1);
        Span<ulong> coveredNegZ = bits.CoveredZX(0);
        Span<ulong> coveredPosZ = bits.CoveredZX(1);
        Span<ulong> coveredNegX = bits.CoveredZX(2);
        Span<ulong> coveredPosX = bits.CoveredZX(3);

        // Every index below stays inside its array (the columns along z have an empty border), so
        // the per-cell reads go through references without bounds checks.
        ref ulong solidBits = ref MemoryMarshal.GetReference(solid);
        ref ulong negYCovers = ref MemoryMarshal.GetReference(coveredNegY);
        ref ulong posYCovers = ref MemoryMarshal.GetReference(coveredPosY);
        ref ulong negZCovers = ref MemoryMarshal.GetReference(coveredNegZ);
        ref ulong posZCovers = ref MemoryMarshal.GetReference(coveredPosZ);
        ref ulong negXCovers = ref MemoryMarshal.GetReference(coveredNegX);
        ref ulong posXCovers = ref MemoryMarshal.GetReference(coveredPosX);
        ref ulong sameZBits = ref MemoryMarshal.GetReference(sameZ);
        ref ulong sameYBits = ref MemoryMarshal.GetReference(sameY);
        ref ulong sameYByZBits = ref MemoryMarshal.GetReference(sameYByZ);
        int wordsZ = bits.WordsZ;
        int wordsY = bits.WordsY;
        int wordStrideY = (sizeX + 2) * wordsZ;
        int strideY = sizeX;
        int strideZ = sizeX * sizeY;
        // y faces: lines along +x, runs along +z in the columns along z. z faces: lines along +x,
        // runs along +y in the columns along y. x faces: lines along +z (their starts read from the
        // same-colour bits along z), runs along +y in the columns along y.
        var negYMerge = new FaceMerge(voxels, sameZ, coveredNegY, default, 1, wordsZ, wordsZ);
        var posYMerge = new FaceMerge(voxels, sameZ, coveredPosY, default, 1, wordsZ, wordsZ);
        var negZMerge = new FaceMerge(voxels, sameY, coveredNegZ, default, 1, wordsY, wordsY);
        var posZMerge = new FaceMerge(voxels, sameY, coveredPosZ, default, 1, wordsY, wordsY);
        var negXMerge = new FaceMerge(voxels, sameYByZ, coveredNegX, sameZ, strideZ, wordsY, wordsY);
        var posXMerge = new FaceMerge(voxels, sameYByZ, coveredPosX, sameZ, strideZ, wordsY, wordsY);
        for (int x = 0; x < sizeX; x++)
        {
            for (int y = 0; y < sizeY; y++)
            {
                int column = bits.ColumnZ(x, y);
                int rowIndex = x + (strideY * y);
                int wordOfY = y >> 6;
                int bitOfY = y & 63;
                for (int w = 0; w < wordsZ; w++)
                {
                    int at = column + w;
                    ulong cells = Unsafe.Add(ref solidBits, at);
                    if (cells == 0)
                    {
                        continue;
                    }

                    ulong belowZ = (cells << 1) | (w > 0 ? Unsafe.Add(ref solidBits, at - 1) >> 63 : 0);
                    ulong aboveZ = (cells >> 1) | (w + 1 < wordsZ ? Unsafe.Add(ref solidBits, at + 1) << 63 : 0);
                    ulong belowX = Unsafe.Add(ref solidBits, at - wordsZ);
                    ulong aboveX = Unsafe.Add(ref solidBits, at + wordsZ);
                    ulong belowY = Unsafe.Add(ref solidBits, at - wordStrideY);
                    ulong aboveY = Unsafe.Add(ref solidBits, at + wordStrideY);
                    ulong visible = cells & ~(belowZ & aboveZ & belowX & aboveX & belowY & aboveY);
                    while (visible != 0)
                    {
                        int bit = BitOperations.TrailingZeroCount(visible);
                        visible &= visible - 1;
                        int z = (w << 6) + bit;
                        int columnY = bits.ColumnY(x, z);
                        int atY = columnY + wordOfY;
                        int columnYByZ = bits.ColumnYByZ(x, z);
                        int atYByZ = columnYByZ + wordOfY;
                        // Covers are read afresh: the merges of this very column may have just laid them.
                        bool negY = (((belowY | Unsafe.Add(ref negYCovers, at)) >> bit) & 1) == 0;
                        bool posY = (((aboveY | Unsafe.Add(ref posYCovers, at)) >> bit) & 1) == 0;
                        bool negZ = ((belowZ >> bit) & 1) == 0 && ((Unsafe.Add(ref negZCovers, atY) >> bitOfY) & 1) == 0;
                        bool posZ = ((aboveZ >> bit) & 1) == 0 && ((Unsafe.Add(ref posZCovers, atY) >> bitOfY) & 1) == 0;
                        bool negX = ((belowX >> bit) & 1) == 0 && ((Unsafe.Add(ref negXCovers, atYByZ) >> bitOfY) & 1) == 0;
                        bool posX = ((aboveX >> bit) & 1) == 0 && ((Unsafe.Add(ref posXCovers, atYByZ) >> bitOfY) & 1) == 0;
                        if (!(negY | posY | negZ | posZ | negX | posX))
                        {
                            continue;
                        }

                        // A face whose next line starts on an empty cell and whose next cell along
                        // the run has another colour (or none) stays one cell: most faces of a
                        // scattered grid, which then skip the merge.
                        bool loneY = ((aboveX >> bit) & 1) == 0 && !NextSame(ref sameZBits, at - w, z, sizeZ);
                        bool loneZ = ((aboveX >> bit) & 1) == 0 && !NextSame(ref sameYBits, columnY, y, sizeY);
                        bool loneX = ((aboveZ >> bit) & 1) == 0 && !NextSame(ref sameYByZBits, columnYByZ, y, sizeY);
                        int index = rowIndex + (strideZ * z);
                        int voxel = voxels[index];
                        emitter.BeginCell(voxel);
                        int first;
                        int second;

                        if (negY)
                        {
                            if (loneY)
                            {
                                Unsafe.Add(ref negYCovers, at) |= 1UL << bit;
                                first = 1;
                                second = 1;
                            }
                            else
                            {
                                negYMerge.Grow(index, voxel, at - w, z, 0, 0, sizeX - x, sizeZ - z, out first, out second);
                            }

                            emitter.Emit(VoxelFace.NegativeY, x, y, z, first, second);
                        }

                        if (posY)
                        {
                            if (loneY)
                            {
                                Unsafe.Add(ref posYCovers, at) |= 1UL << bit;
                                first = 1;
                                second = 1;
                            }
                            else
                            {
                                posYMerge.Grow(index, voxel, at - w, z, 0, 0, sizeX - x, sizeZ - z, out first, out second);
                            }

                            emitter.Emit(VoxelFace.PositiveY, x, y, z, first, second);
                        }

                        if (negZ)
                        {
                            if (loneZ)
                            {
                                Unsafe.Add(ref negZCovers, atY) |= 1UL << bitOfY;
                                first = 1;
                                second = 1;
                            }
                            else
                            {
                                negZMerge.Grow(index, voxel, columnY, y, 0, 0, sizeX - x, sizeY - y, out first, out second);
                            }

                            emitter.Emit(VoxelFace.NegativeZ, x, y, z, first, second);
                        }

                        if (posZ)
                        {
                            if (loneZ)
                            {
                                Unsafe.Add(ref posZCovers, atY) |= 1UL << bitOfY;
                                first = 1;
                                second = 1;
                            }
                            else
                            {
                                posZMerge.Grow(index, voxel, columnY, y, 0, 0, sizeX - x, sizeY - y, out first, out second);
                            }

                            emitter.Emit(VoxelFace.PositiveZ, x, y, z, first, second);
                        }

                        if (negX)
                        {
                            if (loneX)
                            {
                                Unsafe.Add(ref negXCovers, atYByZ) |= 1UL << bitOfY;
                                first = 1;
                                second = 1;
                            }
                            else
                            {
                                negXMerge.Grow(index, voxel, columnYByZ, y, at - w, z, sizeZ - z, sizeY - y, out first, out second);
                            }

                            emitter.Emit(VoxelFace.NegativeX, x, y, z, first, second);
                        }

                        if (posX)
                        {
                            if (loneX)
                            {
                                Unsafe.Add(ref posXCovers, atYByZ) |= 1UL << bitOfY;
                                first = 1;
                                second = 1;
                            }
                            else
                            {
                                posXMerge.Grow(index, voxel, columnYByZ, y, at - w, z, sizeZ - z, sizeY - y, out first, out second);
                            }

                            emitter.Emit(VoxelFace.PositiveX, x, y, z, first, second);
                        }
                    }
                }
            }
        }
    }

    /// <summary>Whether the cell after <paramref name="position"/> in a column is inside the grid and has the same colour.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool NextSame(ref ulong column, int start, int position, int size)
    {
        int next = position + 1;
        return next < size && ((Unsafe.Add(ref column, start + (next >> 6)) >> (next & 63)) & 1) != 0;
    }
}

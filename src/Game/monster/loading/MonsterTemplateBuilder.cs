using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Halvrick.Core.Levels;

namespace Halvrick.Monster;

/// <summary>
/// Makes the template of a monster from its content record and its parts' voxel records: a root whose
/// ground centre is the monster's origin, and one object per part, in record order, scaled to the voxel
/// size and standing where the record puts it, on the monster's physics layer.
/// </summary>
public static class MonsterTemplateBuilder
{
    /// <exception cref="InvalidDataException">The record does not describe a monster that can be built.</exception>
    public static Template Build(MonsterAssetRecord record, IReadOnlyList<byte[]> partRecords)
    {
        ArgumentNullException.ThrowIfNull(record);
        ArgumentNullException.ThrowIfNull(partRecords);
        Check(record, partRecords);
        var voxelSize = (float)record.VoxelSize;
        var centre = new Vector3(record.Size[0] * 0.5f, 0f, record.Size[2] * 0.5f);
        var parts = record.Parts.Select((p, i) => (Part: p, Bytes: partRecords[i])).ToArray();

        // One material for every copy of this monster: the colours are in the mesh.
        var material = new Material(Shader.Lit, $"{record.Name} voxels");
        return new CodeTemplate(string.IsNullOrEmpty(record.Name) ? "Monster" : record.Name, root =>
        {
            foreach (var (part, bytes) in parts)
            {
                var go = new GameObject(part.Name, root.Transform, root.World) { Layer = LevelLayers.Monster };
                var offset = new Vector3(part.Offset[0], part.Offset[1], part.Offset[2]);
                go.Transform.LocalPosition = (offset - centre) * voxelSize;
                go.Transform.LocalScale = new Vector3(voxelSize);
                go.AddComponent<MeshFilter>();
                go.AddComponent<MeshRenderer>().Material = material;
                var size = new Vector3(part.Size[0], part.Size[1], part.Size[2]);
                var box = go.AddComponent<BoxCollider>();
                box.Center = size * 0.5f;
                box.Size = size;
                var voxels = go.AddComponent<MonsterVoxelPart>();
                voxels.VoxelRecord = bytes;
                voxels.IsFixed = part.IsFixed;
                voxels.Connections = [.. part.Connections ?? []];
            }
        });
    }

    private static void Check(MonsterAssetRecord record, IReadOnlyList<byte[]> partRecords)
    {
        if (record.Size is not { Length: 3 })
        {
            throw new InvalidDataException($"The monster \"{record.Name}\" has no grid size of three numbers.");
        }

        if (!double.IsFinite(record.VoxelSize) || record.VoxelSize <= 0)
        {
            throw new InvalidDataException($"The monster \"{record.Name}\" has the voxel size {record.VoxelSize}.");
        }

        if (record.Parts is not { Count: > 0 })
        {
            throw new InvalidDataException($"The monster \"{record.Name}\" has no parts.");
        }

        if (partRecords.Count != record.Parts.Count)
        {
            throw new InvalidDataException($"The monster \"{record.Name}\" has {record.Parts.Count} parts but {partRecords.Count} voxel records.");
        }

        foreach (var part in record.Parts)
        {
            if (part is null || part.Offset is not { Length: 3 } || part.Size is not { Length: 3 })
            {
                throw new InvalidDataException($"A part of the monster \"{record.Name}\" has no offset or size of three numbers.");
            }
        }
    }
}

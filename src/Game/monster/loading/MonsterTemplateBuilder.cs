using System.Numerics;
using Engine.Content;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Halvrick.Core.Levels;
using VoxelEngine;
using VoxelEngine.Destructions;

namespace Halvrick.Monster;

/// <summary>
/// Makes the template of a monster from its content record and its parts' voxel records: a root whose
/// ground centre is the monster's origin, holding the structure of the parts with its connection graph,
/// and one destructible cluster per part, in record order, scaled to the voxel size and standing where
/// the record puts it, on the monster's physics layer.
/// </summary>
public static class MonsterTemplateBuilder
{
    /// <summary>The share of its voxels, in percent, a part loses before it breaks off.</summary>
    public const float PartCollapsePercents = 60f;

    /// <exception cref="InvalidDataException">The record does not describe a monster that can be built.</exception>
    public static Template Build(MonsterAssetRecord record, IReadOnlyList<byte[]> partRecords)
    {
        ArgumentNullException.ThrowIfNull(record);
        ArgumentNullException.ThrowIfNull(partRecords);
        Check(record, partRecords);
        var voxelSize = (float)record.VoxelSize;
        var centre = new Vector3(record.Size[0] * 0.5f, 0f, record.Size[2] * 0.5f);
        var parts = record.Parts.Select((p, i) => (Part: p, Asset: new TextAsset(p.Name, partRecords[i]))).ToArray();

        // One material for every copy of this monster: the colours are in the mesh.
        var material = new Material(Shader.Lit, $"{record.Name} voxels");
        return new CodeTemplate(string.IsNullOrEmpty(record.Name) ? "Monster" : record.Name, root =>
        {
            var clusters = new Dictionary<string, DestructableVoxels>(StringComparer.Ordinal);
            foreach (var (part, asset) in parts)
            {
                var go = new GameObject(part.Name, root.Transform, root.World) { Layer = LevelLayers.Monster };

                // The meshers draw cell (x, y, z) over [x - 1, x]: one cell on, so cell 0 starts at the part's offset.
                var offset = new Vector3(part.Offset[0] + 1, part.Offset[1] + 1, part.Offset[2] + 1);
                go.Transform.LocalPosition = (offset - centre) * voxelSize;
                go.Transform.LocalScale = new Vector3(voxelSize);
                go.AddComponent<MeshFilter>();
                go.AddComponent<MeshRenderer>().Material = material;
                go.AddComponent<CompoundBoxCollider>();
                var container = go.AddComponent<VoxelsContainer>();
                container.Asset = asset;
                container.LoadOnStart = true;
                container.UpdateMeshFilterOnStart = true;
                container.KeepRecordReady = true; // its damage is saved between races
                var cluster = go.AddComponent<DestructableVoxels>();
                cluster.CollapsePercentsThresh = PartCollapsePercents;
                cluster.MakePhysicalOnCollapse = true;
                clusters[part.Name] = cluster;
            }

            var structure = root.AddComponent<VoxelsClustersDestructionContainer>();
            structure.Connections = [.. record.Parts.Select(p => Node(p, clusters))];
            MonsterAttackRig.Add(root, record, clusters, centre, voxelSize);
            DozerRig.Add(root, record, clusters, centre, voxelSize);
        });
    }

    private static ClustersConnectionData Node(MonsterPartRecord part, Dictionary<string, DestructableVoxels> clusters)
    {
        var node = new ClustersConnectionData(clusters[part.Name]) { IsFixed = part.IsFixed };
        foreach (var name in part.Connections ?? [])
        {
            if (clusters.TryGetValue(name, out var neighbour) && !ReferenceEquals(neighbour, node.Root) && !node.Connections.Contains(neighbour))
            {
                node.Connections.Add(neighbour);
            }
        }

        return node;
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

        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var part in record.Parts)
        {
            if (part is null || part.Offset is not { Length: 3 } || part.Size is not { Length: 3 })
            {
                throw new InvalidDataException($"A part of the monster \"{record.Name}\" has no offset or size of three numbers.");
            }

            if (!names.Add(part.Name ?? ""))
            {
                throw new InvalidDataException($"The monster \"{record.Name}\" names the part \"{part.Name}\" twice.");
            }
        }

        if (!record.Parts.Any(p => p.IsFixed))
        {
            throw new InvalidDataException($"The monster \"{record.Name}\" has no part standing on the ground.");
        }
    }
}

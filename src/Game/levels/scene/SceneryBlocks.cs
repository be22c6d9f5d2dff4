/*
 * Builds static scenery from a list of blocks when the object wakes. In a single pass Awake adds
 * each block's faces to one MeshBuilder and, for solid blocks, makes a child object with a box
 * collider in the same pose. The finished mesh goes on this object and is held until OnDestroy.
 * Blocks must be filled in before Awake, as nothing is rebuilt later.
 */
using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Physics;
using Engine.Rendering;

namespace Halvrick.Core.Levels;

/// <summary>
/// Scenery authored as a list of blocks: drawn as one mesh (one draw for the whole list, which is what
/// batching the static scenery would give) and made solid with one box per block, on this object's layer.
/// </summary>
public sealed class SceneryBlocks : Behaviour
{
    /// <summary>
    /// Stays null when there are no blocks, which OnDestroy allows for.
    /// </summary>
    private Mesh? _mesh;

    public List<SceneryBlock> Blocks { get; set; } = [];

    protected override void Awake()
    {
        var blocks = Blocks ?? [];
        if (blocks.Count == 0)
        {
            return;
        }

        var geometry = new MeshBuilder();
        var colliders = new GameObject("Colliders", Transform, World) { Layer = GameObject.Layer };
        foreach (var block in blocks)
        {
            if (block is null)
            {
                continue;
            }

            var rotation = MathX.Euler(block.Rotation);
            // Each axis is at least 1 cm, so a zero or negative size still gives a thin piece and
            // a valid collider.
            var size = Vector3.Max(block.Size, new Vector3(0.01f));
            if (block.Shape == SceneryShape.Cylinder)
            {
                // Rotation comes first and translation second, so a block turns about its own
                // origin and not about the scenery object's.
                var pose = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(block.Position);
                geometry.AddCylinder(pose, size.X * 0.5f, size.Y, block.Sides, block.Color, block.CapColor ?? block.Color);
            }
            else
            {
                geometry.AddBox(Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(block.Position), size, block.Color);
            }

            if (block.Collider)
            {
                var solid = new GameObject("Block", colliders.Transform, World) { Layer = GameObject.Layer };
                solid.Transform.SetLocalPositionAndRotation(block.Position, rotation);
                var box = solid.AddComponent<BoxCollider>();
                box.Size = size;
                // A cylinder's origin is at its base, so its box moves up by half the height: 2 m
                // for a 4 m column. A box block is already centred.
                box.Center = block.Shape == SceneryShape.Cylinder ? new Vector3(0f, size.Y * 0.5f, 0f) : Vector3.Zero;
            }
        }

        _mesh = geometry.ToMesh($"{Name} scenery");
        GameObject.AddComponent<MeshFilter>().Mesh = _mesh;
        GameObject.AddComponent<MeshRenderer>().Material = new Material(Shader.Lit, Name);
    }

    protected override void OnDestroy()
    {
        _mesh?.Dispose();
        _mesh = null;
    }
}

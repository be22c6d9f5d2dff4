using System.Numerics;
using Engine.Content;
using Engine.Physics;
using Engine.Rendering;
using VoxelEngine;

namespace Halvrick.Core.Levels;

/// <summary>
/// A prop of the scenery drawn from a generated voxel model (a crate, a barrel, a rock): its object's
/// scale is the size of one voxel. It is solid as a box round its voxels unless told otherwise, and it
/// does not break.
/// </summary>
public sealed class VoxelProp : Engine.Core.Behaviour
{
    private VoxelsContainer? _container;

    /// <summary>The voxel record of the model, named in template data by its resource path.</summary>
    public TextAsset? Model { get; set; }

    public bool Solid { get; set; } = true;

    /// <summary>For a prop that moves about (a walking figure): drawn after the still scenery, so its moving does not make that draw again.</summary>
    public bool DrawnLate { get; set; }

    /// <summary>The engine flags, handed on to the container this prop makes for itself.</summary>
    [Engine.Di.Inject(Optional = true)]
    public VoxelEngineConfig Config { get; set; } = VoxelEngineConfig.Default;

    protected override void Awake()
    {
        if (Model is null)
        {
            Engine.Core.Log.Error($"The prop {Name} names no model; it is left out");
            return;
        }

        GameObject.AddComponent<MeshFilter>();
        var material = new Material(Shader.Lit, Model.Name);
        if (DrawnLate)
        {
            material.RenderQueue = Material.LateOpaqueQueue;
        }

        GameObject.AddComponent<MeshRenderer>().Material = material;
        _container = GameObject.AddComponent<VoxelsContainer>();
        _container.Config = Config;
        _container.Asset = Model;
        _container.LoadOnStart = true;
        _container.UpdateMeshFilterOnStart = true;
        _container.IsColliderDisabled = true;
    }

    protected override void Start()
    {
        if (_container is null || !Solid)
        {
            return;
        }

        // The grid is read before Initialize returns; the box follows the meshers' cells, [x - 1, x] along each axis.
        _ = _container.Initialize();
        var grid = _container.Data;
        var size = new Vector3(grid.SizeX, grid.SizeY, grid.SizeZ);
        var box = GameObject.AddComponent<BoxCollider>();
        box.Size = size;
        box.Center = (size * 0.5f) - Vector3.One;
    }
}

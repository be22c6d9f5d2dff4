using Engine.Core;
using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>Something drawn with materials. Renderers register with the rendering module while enabled, so drawing never walks the scenes.</summary>
public abstract class Renderer : Behaviour
{
    private Material?[] _materials = [];

    /// <summary>One material per sub-mesh; a missing one draws with the default lit material.</summary>
    public Material?[] Materials
    {
        get => _materials;
        set => _materials = value ?? [];
    }

    public Material?[] SharedMaterials
    {
        get => Materials;
        set => Materials = value;
    }

    /// <summary>The first material; setting it replaces the whole list with this one.</summary>
    public Material? Material
    {
        get => _materials.Length > 0 ? _materials[0] : null;
        set => _materials = [value];
    }

    public Material? SharedMaterial
    {
        get => Material;
        set => Material = value;
    }

    /// <summary>The world-space box around what is drawn.</summary>
    public abstract Bounds Bounds { get; }

    protected internal override void OnEnable() => RenderModule.Of(World).Register(this);

    protected internal override void OnDisable() => RenderModule.Of(World).Unregister(this);
}

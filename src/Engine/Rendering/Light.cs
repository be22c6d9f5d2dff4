using System.Numerics;
using Engine.Core;
using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>A directional light: it shines along its transform's forward from infinitely far away.</summary>
public sealed class Light : Behaviour
{
    public ColorF Color { get; set; } = ColorF.White;

    public float Intensity { get; set; } = 1f;

    /// <summary>The direction the light travels.</summary>
    public Vector3 Direction => Transform.Forward;

    protected internal override void OnEnable() => RenderModule.Of(World).Register(this);

    protected internal override void OnDisable() => RenderModule.Of(World).Unregister(this);
}

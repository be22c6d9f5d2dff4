using Engine.Rendering;
using Halvrick.Pooling;

namespace Halvrick.Monster;

/// <summary>The pooled mark on the track where a lobbed shell or mine comes down.</summary>
public sealed class BarrageAim : PoolableBehaviour
{
    public MeshRenderer? AimRenderer { get; set; }

    public void SetAimMaterial(Material? material)
    {
        var renderer = AimRenderer ?? GetComponentInChildren<MeshRenderer>();
        if (renderer is not null && material is not null)
        {
            renderer.SharedMaterial = material;
        }
    }
}

/*
 * Sets up and starts a lobbed shell; BarrageProjectile builds its arc inside Launch, so the
 * setters must come first.
 */
using System.Numerics;
using Engine.Rendering;

namespace Halvrick.Monster;

/// <summary>A shell the barrage can lob.</summary>
public interface IBarragable
{
    void SetTarget(Vector3 target);

    void SetTopOffset(float offset);

    void SetAimMaterial(Material? material);

    void SetFlyDuration(float duration);

    void SetPreDelay(float delay);

    void Launch();
}

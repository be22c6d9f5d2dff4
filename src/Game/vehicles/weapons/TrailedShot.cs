using Engine.Rendering;
using Halvrick.Pooling;

namespace Halvrick.Vehicles;

/// <summary>
/// A pooled shot that draws a trail: when its flight ends the trail stops emitting, and the shot goes back to
/// the pool only once the trail has faded, so the trail does not vanish mid-air.
/// </summary>
public abstract class TrailedShot : PoolableBehaviour
{
    private bool _fading;

    public ParticleSystem? TrailParticles { get; set; }

    public bool IsFlying { get; private set; }

    protected void BeginFlight()
    {
        IsFlying = true;
        _fading = false;
    }

    protected void EndTrailedFlight()
    {
        IsFlying = false;
        TrailParticles?.Stop(true);
        _fading = true;
    }

    /// <summary>Back to the pool at once, trail or not.</summary>
    protected void ReturnNow()
    {
        _fading = false;
        PushToPool();
    }

    protected override void Update()
    {
        // Without a trail there is nothing to fade: the shot goes back at once.
        if (_fading && (TrailParticles is not { } trail || !trail.IsAlive(true)))
        {
            ReturnNow();
        }
    }

    protected override void OnDisable()
    {
        IsFlying = false;
        _fading = false;
        TrailParticles?.Stop(true);
    }
}

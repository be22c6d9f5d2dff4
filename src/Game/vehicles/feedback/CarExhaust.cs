using Engine.Core;
using Engine.Di;
using Engine.Rendering;

namespace Halvrick.Vehicles;

/// <summary>The exhaust puffs of the vehicle: on while it waits on the start line, off once it is launched.</summary>
public sealed class CarExhaust : Behaviour
{
    private CarVfxModel? _model;
    private IDisposable? _subscription;

    /// <summary>Authored in the template.</summary>
    public ParticleSystem[] ExhaustParticles { get; set; } = [];

    [Inject]
    internal void Construct(CarVfxModel? model = null) => _model = model;

    // On waking rather than at the first frame's start: the level tells a new vehicle its race start in
    // the very frame it builds it, and the exhaust must not miss that.
    protected override void Awake()
    {
        if (_model is null)
        {
            Log.Warning($"{this} was placed outside a vehicle's container; its exhaust never runs.");
            return;
        }

        _subscription ??= _model.Exhaust.Subscribe(OnExhaustChanged);
    }

    protected override void OnDestroy()
    {
        _subscription?.Dispose();
        _subscription = null;
    }

    private void OnExhaustChanged(bool running)
    {
        foreach (var particles in ExhaustParticles)
        {
            if (particles is null || particles.IsDestroyed)
            {
                continue;
            }

            if (running)
            {
                particles.Play(withChildren: true);
            }
            else
            {
                particles.Stop(withChildren: true);
            }
        }
    }
}

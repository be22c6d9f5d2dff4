/*
 * Hides a vehicle's loose elements and wheel renderers when its health reports destruction, and
 * shows them again on repair. Injection has to supply the health before Awake runs, since Awake
 * subscribes to its events and OnDestroy detaches from them. Both events end in SetWhole, which
 * applies one flag to both arrays.
 */
using Engine.Core;
using Engine.Di;
using Engine.Rendering;

namespace Halvrick.Vehicles;

/// <summary>The wreck look: the vehicle's loose elements vanish and its wheels stop drawing while it is destroyed.</summary>
public sealed class VehicleDestructionVfxHandler : Behaviour
{
    private VehicleHealth? _vehicleHealth;
    private bool _subscribed;

    public GameObject[] CarElements { get; set; } = [];

    public MeshRenderer[] WheelMeshes { get; set; } = [];

    [Inject]
    internal void Construct(VehicleHealth? vehicleHealth = null) => _vehicleHealth = vehicleHealth;

    protected override void Awake()
    {
        // Without an injected health nothing is subscribed, so the elements and wheels keep their
        // state.
        if (_vehicleHealth is null || _subscribed)
        {
            return;
        }

        _subscribed = true;
        _vehicleHealth.Destroyed += OnDestroyed;
        _vehicleHealth.Repaired += OnRepaired;
    }

    protected override void OnDestroy()
    {
        if (_vehicleHealth is null || !_subscribed)
        {
            return;
        }

        _subscribed = false;
        _vehicleHealth.Destroyed -= OnDestroyed;
        _vehicleHealth.Repaired -= OnRepaired;
    }

    private void OnDestroyed(VehiclePartDamage damage) => SetWhole(false);

    private void OnRepaired() => SetWhole(true);

    private void SetWhole(bool whole)
    {
        foreach (var element in CarElements)
        {
            if (element is { IsAlive: true })
            {
                element.SetActive(whole);
            }
        }

        foreach (var wheel in WheelMeshes)
        {
            if (wheel is { IsAlive: true })
            {
                // Only the renderer is switched, so the wheel's object stays active, unlike the
                // elements above.
                wheel.Enabled = whole;
            }
        }
    }
}

/*
 * Turns contact with a level volume into an applied bonus. The enter and exit callbacks filter by
 * mode, look for a vehicle above the collider and go through PickUp, which marks the trigger as
 * taken only once the level's bonus handler has accepted the bonus. That handler arms triggers
 * again through Reset at a race start, and the pickup variant hangs its view on both steps.
 */
using Engine.Core;
using Engine.Di;
using Engine.Physics;
using Engine.Rendering;

namespace Halvrick.Vehicles;

/// <summary>A volume in a level that applies its bonus to the vehicle that enters (or leaves) it, once until reset.</summary>
public class BonusTrigger : Behaviour, ITriggerEnterHandler, ITriggerExitHandler
{
    private LevelBonusesProcessor? _bonusesProcessor;

    public enum ETriggerMode : byte
    {
        OnEnter = 0,
        OnExit = 1,
    }

    public BonusDef? Def { get; set; }

    public ETriggerMode Mode { get; set; }

    public bool IsPickedUp { get; set; }

    [Inject]
    public void Construct(LevelBonusesProcessor bonusesProcessor) => _bonusesProcessor = bonusesProcessor;

    public void SetActive(bool active) => GameObject.SetActive(active);

    public void Reset()
    {
        IsPickedUp = false;
        OnReset();
    }

    public bool PickUp(VehicleController vehicle)
    {
        // A refusal, for instance because the vehicle already carries this class of bonus, leaves
        // the flag down, so a later contact can try again.
        if (_bonusesProcessor is null || !_bonusesProcessor.TryApplyBonus(vehicle, Def))
        {
            return false;
        }

        IsPickedUp = true;
        OnPickUp(vehicle);
        return true;
    }

    public void OnTriggerEnter(Collider other)
    {
        if (Mode == ETriggerMode.OnEnter)
        {
            Touch(other);
        }
    }

    public void OnTriggerExit(Collider other)
    {
        if (Mode == ETriggerMode.OnExit)
        {
            Touch(other);
        }
    }

    protected virtual void OnPickUp(VehicleController vehicle)
    {
    }

    protected virtual void OnReset()
    {
    }

    private void Touch(Collider other)
    {
        // The taken flag is checked here and not in PickUp, so a direct PickUp call goes through
        // even on a taken trigger.
        if (!IsPickedUp && other.GetComponentInParent<VehicleController>() is { } vehicle)
        {
            PickUp(vehicle);
        }
    }
}

/// <summary>A pickup on the track: hidden once taken, shown again when reset.</summary>
public sealed class PickableBonusTrigger : BonusTrigger
{
    public GameObject? ViewRoot { get; set; }

    public ParticleSystem? PickEffect { get; set; }

    public bool IsRespawnable { get; set; }

    protected override void OnPickUp(VehicleController vehicle)
    {
        ViewRoot?.SetActive(false);
        PickEffect?.Play(true);
    }

    protected override void OnReset() => ViewRoot?.SetActive(true);
}

using Engine.Core;
using Engine.Di;
using Engine.Physics;

namespace Halvrick.Monster;

/// <summary>
/// A volume on the track that starts or ends the attacks of one kind when the vehicle drives through,
/// and tells the add-ons placed under it.
/// </summary>
public sealed class MonsterAttackTrigger : Behaviour, ITriggerEnterHandler
{
    private readonly List<IAttackAddon> _addons = [];
    private LevelMonsterAttackController? _controller;

    public enum Purpose
    {
        StartAttack = 0,
        EndAttack = 1,
    }

    public LayerMask Mask { get; set; } = LayerMask.Nothing;

    public Purpose TriggerPurpose { get; set; }

    public MonsterAttackType TriggerAttackType { get; set; } = MonsterAttackType.Any;

    public IReadOnlyList<IAttackAddon> Addons => _addons;

    [Inject]
    public void Construct(LevelMonsterAttackController controller) => _controller = controller;

    public void OnTriggerEnter(Collider other)
    {
        if (!Mask.Contains(other.GameObject.Layer))
        {
            return;
        }

        foreach (var addon in _addons)
        {
            addon.Trigger();
        }

        _controller?.OnAttackTrigger(this, TriggerAttackType, other);
    }

    protected override void OnEnable()
    {
        // Children come back after their parent's enable, so they are still inactive here: look at them all.
        _addons.Clear();
        GameObject.GetComponentsInChildren(_addons, includeInactive: true);
    }
}

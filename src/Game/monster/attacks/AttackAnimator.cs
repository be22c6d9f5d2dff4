using Engine.Animation;
using Engine.Core;

namespace Halvrick.Monster;

/// <summary>An attack that is only an animator boolean: on while the attack is on.</summary>
public sealed class AttackAnimator : Behaviour, IAttackComponent
{
    private Animator? _animator;

    public string AttackAnimatorBool { get; set; } = "";

    public void SetAttackActive(bool active)
    {
        _animator ??= GetComponent<Animator>();
        _animator?.SetBool(AttackAnimatorBool, active);
    }

    public void ResetAttack()
    {
    }
}

using Engine.Animation;
using Engine.Core;

namespace Halvrick.Monster;

/// <summary>
/// The monster's wind-ups: fires animator triggers for the attack control and passes the attack moment of
/// an animation (its <c>AttackTrigger</c> clip event) back to it with the event's tag.
/// </summary>
public sealed class MonsterAnimationController : Behaviour, IAnimationEventReceiver
{
    public const string EndSuffix = "_END";

    /// <summary>The clip event the attack animations call at their attack moment.</summary>
    public const string AttackEventName = nameof(AttackTrigger);

    private Animator? _animator;
    private bool _animatorLookedUp;

    public event Action<string>? Triggered;

    public Animator? Animator
    {
        get
        {
            if (!_animatorLookedUp)
            {
                _animatorLookedUp = true;
                _animator = GetComponentInChildren<Animator>(includeInactive: true);
            }

            return _animator;
        }
    }

    public void TriggerAnimation(string trigger) => Animator?.SetTrigger(trigger);

    /// <summary>Ends a looping wind-up; a wind-up that ends by itself has no end trigger and is left to play out.</summary>
    public void StopTriggeredAnimation(string trigger)
    {
        if (ContainsEndTrigger(trigger))
        {
            Animator!.SetTrigger(trigger + EndSuffix);
        }
    }

    public bool ContainsEndTrigger(string trigger)
    {
        if (Animator is not { } animator)
        {
            return false;
        }

        var name = trigger + EndSuffix;
        foreach (var parameter in animator.Parameters)
        {
            if (parameter.Name == name)
            {
                return true;
            }
        }

        return false;
    }

    public void ResetAllTriggers()
    {
        if (Animator is not { } animator)
        {
            return;
        }

        foreach (var parameter in animator.Parameters)
        {
            if (parameter.Type == AnimatorParameterType.Trigger)
            {
                animator.ResetTrigger(parameter.Name);
            }
        }
    }

    public void AttackTrigger(string param) => Triggered?.Invoke(param);

    public void OnAnimationEvent(AnimationEvent animationEvent, Animator animator)
    {
        if (animationEvent.FunctionName == AttackEventName)
        {
            AttackTrigger(animationEvent.StringParameter);
        }
    }
}

using Engine.Animation;
using Engine.Core;
using Engine.Tween;

namespace Halvrick.Monster;

/// <summary>
/// The dozer boss's moves: it turns into its walking machine and back, flies up on its jets and comes down,
/// and raises or lowers its shovel. The poses are anchors beside the boss; a move tweens the boss's root onto
/// one and plays the animator's part of it. A move toward the state already held does nothing.
/// </summary>
public sealed class DozerBehaviour : Behaviour
{
    public const string DozerToMechTrigger = "DozerToMechTransform";
    public const string MechToDozerTrigger = "MechToDozerTransform";
    public const string ShovelUpTrigger = "ShovelUp";
    public const string ShovelDownTrigger = "ShovelDown";

    private static readonly int DozerToMechTransform = Animator.StringToHash(DozerToMechTrigger);
    private static readonly int MechToDozerTransform = Animator.StringToHash(MechToDozerTrigger);
    private static readonly int ShovelUpId = Animator.StringToHash(ShovelUpTrigger);
    private static readonly int ShovelDownId = Animator.StringToHash(ShovelDownTrigger);

    private Tween? _moveTween;
    private Tween? _rotationTween;

    /// <summary>What the moves carry: the boss with everything it is made of.</summary>
    public Transform? RootTransform { get; set; }

    public Transform? DozerStateTransform { get; set; }

    /// <summary>The walking machine's pose, which is also where the boss comes down to from the air.</summary>
    public Transform? MechStateTransform { get; set; }

    public Transform? UpFlyStateTransform { get; set; }

    public float TransformStateDuration { get; set; } = 1.2f;

    public Ease TransformEasing { get; set; } = Ease.InOutQuad;

    public float UpDownDuration { get; set; } = 1.5f;

    public Ease UpDownEasing { get; set; } = Ease.InOutSine;

    public Animator? DozerAnimator { get; set; }

    /// <summary>The exhaust's smoke: on while it drives as a dozer.</summary>
    public List<GameObject> SmokeParticleVfx { get; } = [];

    /// <summary>The jets' fire: on while it is in the air.</summary>
    public List<GameObject> FireParticleVfx { get; } = [];

    public DozerLevelEvents.DozerState State { get; private set; } = DozerLevelEvents.DozerState.Dozer;

    public DozerLevelEvents.DozerPos StatePos { get; private set; } = DozerLevelEvents.DozerPos.Down;

    public DozerLevelEvents.ShovelState ShovelState { get; private set; } = DozerLevelEvents.ShovelState.Down;

    public Tween? MoveTween => _moveTween;

    public Tween? RotationTween => _rotationTween;

    public void GoUp()
    {
        if (StatePos != DozerLevelEvents.DozerPos.Down)
        {
            return;
        }

        SetFire(true);
        if (RootTransform is { } root && UpFlyStateTransform is { } up)
        {
            _moveTween?.Kill();
            _moveTween = root.TweenMove(up.Position, UpDownDuration).SetEase(UpDownEasing);
            _rotationTween?.Kill();
            _rotationTween = root.TweenRotate(up.Rotation, UpDownDuration).SetEase(UpDownEasing);
        }

        StatePos = DozerLevelEvents.DozerPos.Up;
    }

    /// <summary>Back to the mechanism's pose; a tween still under way is overtaken, not stopped.</summary>
    public void GoDown()
    {
        if (StatePos == DozerLevelEvents.DozerPos.Down)
        {
            return;
        }

        if (RootTransform is { } root && MechStateTransform is { } mech)
        {
            _moveTween = root.TweenMove(mech.Position, UpDownDuration).SetEase(UpDownEasing).OnComplete(() => SetFire(false));
            _rotationTween = root.TweenRotate(mech.Rotation, UpDownDuration).SetEase(UpDownEasing);
        }
        else
        {
            SetFire(false);
        }

        StatePos = DozerLevelEvents.DozerPos.Down;
    }

    /// <summary>
    /// A lift or a landing under way keeps its course: only what is not moving yet goes to the mech's pose. A
    /// boss up in the air changes form where it hovers; pulled down to a ground pose it would stand there
    /// with its jets burning, counted as up, and could never lift again.
    /// </summary>
    public void ToMechState()
    {
        if (State == DozerLevelEvents.DozerState.Mech)
        {
            return;
        }

        SetSmoke(false);
        if (StatePos == DozerLevelEvents.DozerPos.Down && RootTransform is { } root && MechStateTransform is { } mech)
        {
            if (_moveTween is not { IsPlaying: true })
            {
                _moveTween = root.TweenMove(mech.Position, TransformStateDuration).SetEase(TransformEasing);
            }

            if (_rotationTween is not { IsPlaying: true })
            {
                _rotationTween = root.TweenRotate(mech.Rotation, TransformStateDuration).SetEase(TransformEasing);
            }
        }

        Fire(DozerToMechTransform);
        State = DozerLevelEvents.DozerState.Mech;
    }

    public void ToDozerState()
    {
        if (State == DozerLevelEvents.DozerState.Dozer)
        {
            return;
        }

        // Like the change into the mech, made where it hovers when it is up in the air.
        if (StatePos == DozerLevelEvents.DozerPos.Down && RootTransform is { } root && DozerStateTransform is { } dozer)
        {
            _moveTween = root.TweenMove(dozer.Position, TransformStateDuration).SetEase(TransformEasing).OnComplete(() => SetSmoke(true));
            _rotationTween = root.TweenRotate(dozer.Rotation, TransformStateDuration).SetEase(TransformEasing);
        }
        else
        {
            SetSmoke(true);
        }

        Fire(MechToDozerTransform);
        State = DozerLevelEvents.DozerState.Dozer;
    }

    public void ShovelUp()
    {
        if (ShovelState == DozerLevelEvents.ShovelState.Up)
        {
            return;
        }

        Fire(ShovelUpId);
        ShovelState = DozerLevelEvents.ShovelState.Up;
    }

    public void ShovelDown()
    {
        if (ShovelState == DozerLevelEvents.ShovelState.Down)
        {
            return;
        }

        Fire(ShovelDownId);
        ShovelState = DozerLevelEvents.ShovelState.Down;
    }

    public void SetSmoke(bool on) => SetAll(SmokeParticleVfx, on);

    public void SetFire(bool on) => SetAll(FireParticleVfx, on);

    private static void SetAll(List<GameObject> effects, bool on)
    {
        foreach (var effect in effects)
        {
            if (effect is { IsAlive: true })
            {
                effect.SetActive(on);
            }
        }
    }

    private void Fire(int trigger)
    {
        if (DozerAnimator is { IsAlive: true } animator)
        {
            animator.SetTrigger(trigger);
        }
    }
}

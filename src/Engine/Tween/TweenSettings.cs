using Engine.Core;

namespace Engine.Tween;

/// <summary>The fluent settings of every tween; each returns the tween for chaining.</summary>
public static class TweenSettings
{
    public static T SetEase<T>(this T tween, Ease ease)
        where T : Tween
    {
        tween.EaseFunction = Easing.Get(ease);
        return tween;
    }

    /// <summary>A curve of one's own: 0..1 progress in, eased progress out (0 should give 0 and 1 give 1).</summary>
    public static T SetEase<T>(this T tween, Func<float, float> ease)
        where T : Tween
    {
        ArgumentNullException.ThrowIfNull(ease);
        tween.EaseFunction = ease;
        return tween;
    }

    /// <summary>Loops: a count, or -1 for endless.</summary>
    public static T SetLoops<T>(this T tween, int loops, LoopType loopType = LoopType.Restart)
        where T : Tween
    {
        if (tween.IsNested)
        {
            throw new InvalidOperationException("Loops must be set before the tween goes into a sequence.");
        }

        tween.ThrowIfStarted("Loops");
        tween.Loops = loops < 0 ? -1 : Math.Max(1, loops);
        tween.LoopType = loopType;
        return tween;
    }

    public static T SetDelay<T>(this T tween, float seconds)
        where T : Tween
    {
        if (tween.IsNested)
        {
            throw new InvalidOperationException("A delay must be set before the tween goes into a sequence.");
        }

        tween.ThrowIfStarted("A delay");
        tween.Delay = Math.Max(0f, seconds);
        return tween;
    }

    /// <summary>With <paramref name="unscaled"/> the tween runs on real time and keeps going at a time scale of 0.</summary>
    public static T SetUpdate<T>(this T tween, bool unscaled)
        where T : Tween
    {
        tween.IsUnscaled = unscaled;
        return tween;
    }

    public static T SetTarget<T>(this T tween, object? target)
        where T : Tween
    {
        tween.Target = target;
        return tween;
    }

    /// <summary>
    /// Kills the tween when <paramref name="gameObject"/> is destroyed, or with <see cref="LinkBehaviour.KillOnDisable"/>
    /// also when it is switched off (returned to a pool); the kill happens before the tween's next step.
    /// </summary>
    public static T SetLink<T>(this T tween, GameObject? gameObject, LinkBehaviour behaviour = LinkBehaviour.KillOnDestroy)
        where T : Tween
    {
        tween.AttachLink(gameObject, behaviour);
        return tween;
    }

    /// <summary>Off: the tween stays after completing, for a later rewind or restart.</summary>
    public static T SetAutoKill<T>(this T tween, bool autoKill)
        where T : Tween
    {
        tween.AutoKill = autoKill;
        return tween;
    }

    /// <summary>
    /// Lets the runner take the tween back into its pool once it is killed (its auto-kill at the end
    /// included) and hand the same object out for a later tween, so a shot fired again and again makes no
    /// garbage. Keep such a tween only by its <see cref="Tween.Handle"/>: a handle from before the recycling
    /// does nothing, while a kept reference would reach the next owner's tween.
    /// </summary>
    public static T SetRecyclable<T>(this T tween, bool recyclable = true)
        where T : Tween
    {
        if (tween.IsPooled)
        {
            throw new InvalidOperationException("The tween was recycled; it belongs to someone else now.");
        }

        tween.Recyclable = recyclable;
        return tween;
    }

    /// <summary>The duration given at creation is read as a speed (units or degrees per second).</summary>
    public static T SetSpeedBased<T>(this T tween, bool speedBased = true)
        where T : Tween
    {
        tween.ThrowIfStarted("Speed-based");
        if (tween.IsNested && speedBased)
        {
            throw new InvalidOperationException("A tween in a sequence cannot be speed-based.");
        }

        if (speedBased && !tween.CanBeSpeedBased)
        {
            throw new NotSupportedException($"A {tween.GetType().Name} cannot be speed-based: it has no distance to cover.");
        }

        tween.IsSpeedBased = speedBased;
        return tween;
    }

    public static T OnStart<T>(this T tween, Action callback)
        where T : Tween
    {
        tween.StartCallback = callback;
        return tween;
    }

    public static T OnUpdate<T>(this T tween, Action callback)
        where T : Tween
    {
        tween.UpdateCallback = callback;
        return tween;
    }

    /// <summary>Runs at the end of every loop.</summary>
    public static T OnStepComplete<T>(this T tween, Action callback)
        where T : Tween
    {
        tween.StepCompleteCallback = callback;
        return tween;
    }

    public static T OnComplete<T>(this T tween, Action callback)
        where T : Tween
    {
        tween.CompleteCallback = callback;
        return tween;
    }

    public static T OnKill<T>(this T tween, Action callback)
        where T : Tween
    {
        tween.KillCallback = callback;
        return tween;
    }
}

using Engine.Tween;

namespace Halvrick.UI;

/// <summary>A whole number written into a label through a format; it counts in whole steps.</summary>
public sealed class IntCounter : NumberCounter<int>
{
    protected override Tween CountTo(TweenRunner tweens, int endValue, float duration) =>
        tweens.To(() => Value, v => Value = v, endValue, duration);
}

using Engine.Tween;

namespace Halvrick.UI;

/// <summary>A number written into a label through a format; it moves smoothly between values.</summary>
public sealed class FloatCounter : NumberCounter<float>
{
    protected override bool Same(float a, float b) => MathF.Abs(a - b) < float.Epsilon;

    protected override Tween CountTo(TweenRunner tweens, int endValue, float duration) =>
        tweens.To(() => Value, v => Value = v, endValue, duration);
}

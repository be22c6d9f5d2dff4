using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Tween;
using Engine.UI;

namespace Halvrick.UI;

/// <summary>A number written into a label through a format; it redraws only when the number changes.</summary>
public abstract class NumberCounter<T> : Behaviour
    where T : struct, INumber<T>
{
    private T _currentValue;
    private string _format = "{0}";

    /// <summary>Authored: the label written.</summary>
    public Text? CountText { get; set; }

    /// <summary>Authored: the text with {0} where the number goes.</summary>
    public string Format
    {
        get => _format;
        set
        {
            _format = value ?? "{0}";
            UpdateText();
        }
    }

    public T Value
    {
        get => _currentValue;
        set
        {
            if (Same(value, _currentValue))
            {
                return;
            }

            _currentValue = value;
            UpdateText();
        }
    }

    public void UpdateText()
    {
        if (CountText is { IsAlive: true } label)
        {
            label.Value = CounterFormat.Apply(_format, _currentValue.ToString(null, CultureInfo.InvariantCulture), this);
        }
    }

    /// <summary>Moves from the value it shows to <paramref name="endValue"/>, then runs <paramref name="callback"/>.</summary>
    public Tween AnimateValueTo(int endValue, float duration, Ease ease, Action? callback = null) =>
        CountTo(TweenRunner.Of(World), endValue, duration).OwnedBy(this, ease, callback);

    protected virtual bool Same(T a, T b) => a == b;

    /// <summary>The tween of <see cref="Value"/> towards the end, in the counter's own steps.</summary>
    protected abstract Tween CountTo(TweenRunner tweens, int endValue, float duration);

    protected override void Awake() => UpdateText();
}

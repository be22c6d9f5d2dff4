using System.Globalization;
using Engine.Core;
using Engine.Tween;
using Engine.UI;

namespace Halvrick.UI;

/// <summary>A number written into a label through a format; it redraws only when the number changes.</summary>
public sealed class FloatCounter : Behaviour
{
    private float _currentValue;
    private string _format = "{0}";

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

    public float Value
    {
        get => _currentValue;
        set
        {
            if (MathF.Abs(value - _currentValue) < float.Epsilon)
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
            label.Value = CounterFormat.Apply(_format, _currentValue.ToString(CultureInfo.InvariantCulture), this);
        }
    }

    /// <summary>Moves from the value it shows to <paramref name="endValue"/>, then runs <paramref name="callback"/>.</summary>
    public Tween AnimateValueTo(int endValue, float duration, Ease ease, Action? callback = null)
    {
        var tween = TweenRunner.Of(World)
            .To(() => _currentValue, v => Value = v, endValue, duration)
            .SetEase(ease)
            .SetTarget(this)
            .SetLink(GameObject);
        if (callback is not null)
        {
            tween.OnComplete(callback);
        }

        return tween;
    }

    protected override void Awake() => UpdateText();
}

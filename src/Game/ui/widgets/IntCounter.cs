using System.Globalization;
using Engine.Core;
using Engine.Tween;
using Engine.UI;

namespace Halvrick.UI;

/// <summary>A whole number written into a label through a format; it redraws only when the number changes.</summary>
public sealed class IntCounter : Behaviour
{
    private int _currentValue;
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

    public int Value
    {
        get => _currentValue;
        set
        {
            if (value == _currentValue)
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

    /// <summary>Counts from the value it shows to <paramref name="endValue"/> in whole steps, then runs <paramref name="callback"/>.</summary>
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

using System.Globalization;
using Engine.Core;
using Engine.Di;
using Engine.UI;
using Halvrick.PlayerDataSystem;

namespace Halvrick.UI;

/// <summary>
/// The soft-currency counter of a screen. Left to itself it follows the shown balance; a screen that counts
/// coins in by itself turns <see cref="AutoUpdate"/> off or writes each step through <see cref="UpdateValue(int)"/>.
/// </summary>
public sealed class PlayerPointsUIPanel : Behaviour
{
    [Inject]
    private PlayerSoftCurrencyData _softCurrencyData = null!;

    private bool _subscribed;

    /// <summary>Authored: the label the amount is written into.</summary>
    public Text? PointsCountTextField { get; set; }

    /// <summary>Authored: follow every change of the shown balance.</summary>
    public bool AutoUpdate { get; set; } = true;

    /// <summary>The rectangle coins fly to.</summary>
    public RectTransform Target => RectTransform.Of(GameObject);

    public void UpdateValue(int value)
    {
        if (PointsCountTextField is { IsAlive: true } label)
        {
            label.Value = value.ToString(CultureInfo.InvariantCulture);
        }
    }

    public void UpdateValue() => UpdateValue(_softCurrencyData.DisplayCount);

    protected override void OnEnable()
    {
        if (AutoUpdate)
        {
            UpdateValue();
            _softCurrencyData.DisplayCountChanged += OnDisplayCountChanged;
            _subscribed = true;
        }
    }

    protected override void OnDisable()
    {
        if (_subscribed)
        {
            _softCurrencyData.DisplayCountChanged -= OnDisplayCountChanged;
            _subscribed = false;
        }
    }

    private void OnDisplayCountChanged(int value)
    {
        if (AutoUpdate)
        {
            UpdateValue(value);
        }
    }
}

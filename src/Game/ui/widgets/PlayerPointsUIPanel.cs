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

    // The smallest size a long balance is drawn at; still readable on a phone-sized window.
    private const float MinimumFontSize = 14f;

    private bool _subscribed;
    private float _authoredFontSize;
    private bool _fitPending;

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
            Fit(label);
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

    // A counter made this frame has no width before the interface's layout: it is fitted once it has one.
    protected override void LateUpdate()
    {
        if (_fitPending && PointsCountTextField is { IsAlive: true } label)
        {
            Fit(label);
        }
    }

    /// <summary>A long balance is drawn smaller until it fits the pill, rather than running over the coin and past the pill's end.</summary>
    private void Fit(Text label)
    {
        if (_authoredFontSize <= 0f)
        {
            _authoredFontSize = label.FontSize;
        }

        label.FontSize = _authoredFontSize;
        var room = label.RectTransform.Rect.Width;
        _fitPending = room <= 0f;
        var needed = label.PreferredWidth;
        if (room > 0f && needed > room)
        {
            label.FontSize = MathF.Max(MinimumFontSize, MathF.Floor(_authoredFontSize * room / needed));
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

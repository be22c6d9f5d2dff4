/*
 * Three offer windows that set their OfferId on construction, which the base class looks up at
 * each show; the tank window also applies render settings after its show animation and restores
 * them when it goes.
 */
using Halvrick.Meta.Offers;
using Halvrick.UISystem;
using Halvrick.Utils;

namespace Halvrick.UI;

/// <summary>The no-ads offer's window.</summary>
public sealed class NoAdsScreenUIWindow : BaseOfferScreenUIWindow
{
    public NoAdsScreenUIWindow() => OfferId = "NoAds";
}

/// <summary>The soft-currency offer's window.</summary>
public sealed class SoftScreenUIWindow : BaseOfferScreenUIWindow
{
    public SoftScreenUIWindow() => OfferId = "CoinsPile";
}

/// <summary>The vehicle offer's window, drawn under its own flat light while it shows.</summary>
public sealed class TankOfferScreenUIWindow : BaseOfferScreenUIWindow
{
    private bool _applied;

    public TankOfferScreenUIWindow() => OfferId = OfferDef.TankId;

    public RenderSettingsModifier RenderSettingsModifier { get; } = new();

    public override void OnWindowShownAnimationCallback()
    {
        base.OnWindowShownAnimationCallback();
        RenderSettingsModifier.Apply();
        _applied = true;
    }

    public override void Hide()
    {
        base.Hide();
        Restore();
    }

    protected override void OnDestroy()
    {
        Restore();
        base.OnDestroy();
    }

    /// <summary>
    /// Hide and OnDestroy both come here, and the flag lets one Apply be undone once. A window
    /// hidden before its shown callback applied nothing, so nothing is restored.
    /// </summary>
    private void Restore()
    {
        if (_applied)
        {
            _applied = false;
            RenderSettingsModifier.Restore();
        }
    }
}

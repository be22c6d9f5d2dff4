/*
 * Runs the shop window from Show to Hide. Show keeps the parameters, hooks the buttons, takes the
 * pause and fills the tiles; the shown-animation callback then applies the render settings, and
 * Hide undoes the hooks, the pause and the light. Two flags record what is currently held, so
 * Release can run from both Hide and OnDestroy. Construct has to run before Show, or nothing is
 * paused and no tile is filled. Buying happens elsewhere: FillProducts gives the tiles' items
 * their products, and ShopTile hands those to the purchaser.
 */
using System.Globalization;
using Engine.Core;
using Engine.Di;
using Halvrick.Core.Levels;
using Halvrick.Meta.Restrictions;
using Halvrick.Meta.Store;
using Halvrick.PlayerDataSystem;
using Halvrick.UISystem;
using Halvrick.Utils;
using Publisher;

namespace Halvrick.UI;

/// <summary>
/// The shop: the catalogue's product tiles and the three offer buttons, under its own flat light while the
/// game is paused. It leaves through the back action its opener hands it.
/// </summary>
public sealed class ShopScreenUIWindow : UIWindowBase
{
    private UIWindowsProvider? _windowsProvider;
    private StoreProductManager? _storeProductManager;
    private PlayerSoftCurrencyData? _softCurrencyData;
    private GamePauseManager? _pauseManager;
    private RestrictionsProcessor? _restrictionsProcessor;
    private IPurchasesSdk? _purchases;
    private WindowParameters? _windowParameters;
    /// <summary>
    /// True while this window holds a pause, so that one Pause(this) is matched by one
    /// UnPause(this).
    /// </summary>
    private bool _pausing;
    /// <summary>
    /// True between Apply and Restore of the render settings.
    /// </summary>
    private bool _lit;

    public AnimatedButton? BackButton { get; set; }

    public OfferButton? NoAdsButton { get; set; }

    public OfferButton? TankOfferButton { get; set; }

    public OfferButton? SoftOfferButton { get; set; }

    public RenderSettingsModifier RenderSettingsModifier { get; } = new();

    /// <summary>
    /// The active tiles found by the last FillProducts; empty until it has run.
    /// </summary>
    public IReadOnlyList<ShopTile> Items { get; private set; } = [];

    /// <summary>The price as the tile's buy button shows it: "0.99 USD" for money, the bare number for coins.</summary>
    public static string PriceText(IAPProductDefinition product) => product.PriceType switch
    {
        EProcuctPriceType.Real => (product.PriceAmountInReal.ToString("0.00", CultureInfo.InvariantCulture) + " " + product.PriceString).Trim(),
        EProcuctPriceType.Soft => product.PriceAmountInSoft.ToString(CultureInfo.InvariantCulture),
        EProcuctPriceType.Hard => product.PriceAmountInHard.ToString(CultureInfo.InvariantCulture),
        _ => string.Empty,
    };

    /// <summary>
    /// The last two services may be null: without a pause manager the game is not paused, and
    /// without a purchases SDK the back key is not held back.
    /// </summary>
    [Inject]
    internal void Construct(
        UIWindowsProvider windowsProvider,
        StoreProductManager storeProductManager,
        PlayerSoftCurrencyData softCurrencyData,
        RestrictionsProcessor restrictionsProcessor,
        GamePauseManager? pauseManager = null,
        IPurchasesSdk? purchases = null)
    {
        _purchases = purchases;
        _windowsProvider = windowsProvider;
        _storeProductManager = storeProductManager;
        _softCurrencyData = softCurrencyData;
        _restrictionsProcessor = restrictionsProcessor;
        _pauseManager = pauseManager;
    }

    public override void Show(UIWindowParameters? windowParameters)
    {
        base.Show(windowParameters);
        // Null or parameters of another type become null here, and GoBack then invokes no
        // callback.
        _windowParameters = windowParameters as WindowParameters;
        // Removing the handlers first keeps one of each when Show runs twice without a Hide
        // between; otherwise one click would act twice.
        Unsubscribe();
        BackButton?.onClick.AddListener(GoBack);
        if (TankOfferButton is not null)
        {
            TankOfferButton.Clicked += OpenTankOffer;
        }

        if (NoAdsButton is not null)
        {
            NoAdsButton.Clicked += OpenNoAdsOffer;
        }

        if (SoftOfferButton is not null)
        {
            SoftOfferButton.Clicked += OpenSoftOffer;
        }

        // A repeated Show takes no second pause, because Release gives back only one.
        if (!_pausing && _pauseManager is not null)
        {
            _pausing = true;
            _pauseManager.Pause(this);
        }

        FillProducts();
    }

    public override void OnWindowShownAnimationCallback()
    {
        base.OnWindowShownAnimationCallback();
        // The light changes only once the window has been shown. If Hide comes before this
        // callback, the flag is still false and Release restores nothing.
        if (!_lit)
        {
            _lit = true;
            RenderSettingsModifier.Apply();
        }
    }

    public override void Hide()
    {
        base.Hide();
        Unsubscribe();
        Release();
    }

    /// <summary>Bound to the back button.</summary>
    public void GoBack()
    {
        // Runs before the callback, and also when the window was shown without parameters.
        _softCurrencyData?.ResetDisplayCount();
        _windowParameters?.BackButtonCallback.SafeInvoke();
    }

    public void OpenNoAdsOffer() => OpenOffer<NoAdsScreenUIWindow>();

    public void OpenTankOffer() => OpenOffer<TankOfferScreenUIWindow>();

    public void OpenSoftOffer() => OpenOffer<SoftScreenUIWindow>();

    /// <summary>
    /// Fills every active tile from the catalogue: a tile whose product is unknown, or whose price type the
    /// shop does not know, is logged and left as it is, and the other tiles are still filled.
    /// </summary>
    public void FillProducts()
    {
        // Inactive tiles are left out. The list is replaced even when the missing services below
        // stop the filling.
        Items = [.. GetComponentsInChildren<ShopTile>(includeInactive: false)];
        if (_storeProductManager is null || _restrictionsProcessor is null)
        {
            return;
        }

        foreach (var tile in Items)
        {
            var product = _storeProductManager.GetProduct(tile.ProductId);
            if (product is null || !product.IsValid)
            {
                Log.Error("[Store Screen] No product for item with name: " + tile.ProductId);
                continue;
            }

            // A tile without an item has nothing to show a price on, so it is passed over without
            // a log entry.
            if (tile.Item is not { } item)
            {
                continue;
            }

            // ShopTile.OnBuyClick buys Item.Product, so this assignment decides what the tile
            // sells.
            item.Product = product;
            if (tile.TitleText is not null)
            {
                tile.TitleText.Value = string.IsNullOrEmpty(product.Title) ? product.Id : product.Title;
            }

            if (tile.RewardsText is not null)
            {
                // Null rewards are dropped before joining, so two rewards described as A and B
                // read "A + B", and none gives an empty line.
                tile.RewardsText.Value = string.Join(" + ", product.Rewards.Where(r => r is not null).Select(r => RewardLabelIndicator.Describe(r)));
            }

            // Catches a number outside the enum, such as one read from data. The product, title
            // and rewards are already written by now; the item is hidden and its price is not
            // touched.
            if (!Enum.IsDefined(product.PriceType))
            {
                Log.Error($"[Store Screen] The product \"{product.Id}\" has the unknown price type {(int)product.PriceType}; its tile is skipped");
                item.SetShown(false);
                continue;
            }

            item.SetShown(_restrictionsProcessor.IsPasses(product.Restrictions));
            item.SetPriceMode(product.PriceType);
            switch (product.PriceType)
            {
                case EProcuctPriceType.Soft:
                    item.SetPriceSoft(product.PriceAmountInSoft);
                    break;
                case EProcuctPriceType.Hard:
                    item.SetPriceHard(product.PriceAmountInHard);
                    break;
                // Unknown values were skipped above, so this takes the defined types other than
                // Soft and Hard, Real among them.
                default:
                    if (tile.PriceRealTxt is not null)
                    {
                        tile.PriceRealTxt.Value = PriceText(product);
                    }

                    break;
            }

            // A discount of zero or less hides the mark, though the number is still passed on
            // below.
            item.SetDiscountShown(product.PriceDiscount > 0f);
            item.SetDiscount(product.PriceDiscount);
        }
    }

    /// <summary>
    /// A null purchases SDK compares as not purchasing, so the key then depends on AreButtonsLive
    /// alone.
    /// </summary>
    protected override void OnBackButtonClicked()
    {
        // The purchase card is over the shop then: the key is its, not the shop's.
        if (AreButtonsLive && _purchases?.IsPurchasing != true)
        {
            GoBack();
        }
    }

    /// <summary>
    /// Covers a window destroyed without Hide, which would leave the game paused and the light
    /// changed; after a Hide both flags are false and this does nothing more.
    /// </summary>
    protected override void OnDestroy()
    {
        Release();
        base.OnDestroy();
    }

    /// <summary>
    /// Opens an offer whose own back action shows the shop again. The parameters are copied to a
    /// local, so the shop returns with the back callback it had when the offer was opened, whatever
    /// the field holds by then.
    /// </summary>
    private void OpenOffer<T>()
        where T : BaseOfferScreenUIWindow
    {
        var provider = _windowsProvider;
        var parameters = _windowParameters;
        provider?.ShowWindowSafe<T>(true, new BaseOfferScreenUIWindow.WindowParameters(() => provider.ShowWindowSafe<ShopScreenUIWindow>(true, parameters)));
    }

    /// <summary>
    /// The pattern is false for a null button as well as for one no longer alive, so those are not
    /// touched.
    /// </summary>
    private void Unsubscribe()
    {
        BackButton?.onClick.RemoveListener(GoBack);
        if (TankOfferButton is { IsAlive: true })
        {
            TankOfferButton.Clicked -= OpenTankOffer;
        }

        if (NoAdsButton is { IsAlive: true })
        {
            NoAdsButton.Clicked -= OpenNoAdsOffer;
        }

        if (SoftOfferButton is { IsAlive: true })
        {
            SoftOfferButton.Clicked -= OpenSoftOffer;
        }
    }

    /// <summary>
    /// Each flag is cleared before its call, so running this again, even from inside that call,
    /// releases nothing twice.
    /// </summary>
    private void Release()
    {
        if (_pausing)
        {
            _pausing = false;
            _pauseManager?.UnPause(this);
        }

        if (_lit)
        {
            _lit = false;
            RenderSettingsModifier.Restore();
        }
    }

    /// <summary>What the shop is shown with.</summary>
    public sealed class WindowParameters(Action? backButtonCallback) : UIWindowParameters
    {
        public Action? BackButtonCallback { get; } = backButtonCallback;
    }
}

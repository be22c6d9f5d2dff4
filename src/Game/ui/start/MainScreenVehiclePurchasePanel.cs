using System.Globalization;
using Engine.Core;
using Engine.Di;
using Engine.UI;
using Halvrick.Commands;
using Halvrick.Core.Levels.Commands;
using Halvrick.Meta.Store;
using Halvrick.UISystem;
using Halvrick.Vehicles;
using Publisher;

namespace Halvrick.UI;

/// <summary>The offer of the next vehicle once the current one is fully upgraded: its name, picture and price, and the buy button.</summary>
public sealed class MainScreenVehiclePurchasePanel : Behaviour
{
    private VehicleDataProvider? _vehicleDataProvider;
    private UIWindowsProvider? _windowsProvider;
    private BasicShop? _shop;
    private CommandExecutor? _commands;

    public Text? PriceText { get; set; }

    public Text? TitleText { get; set; }

    public Image? VehicleImage { get; set; }

    /// <summary>Draws a vehicle's picture by its catalogue sprite name; null when the screen has none for it.</summary>
    public Func<string, Sprite?>? VehicleSprites { get; set; }

    public VehicleConfig? VehicleConfig { get; private set; }

    [Inject(Optional = true)]
    internal void Construct(VehicleDataProvider vehicleDataProvider, UIWindowsProvider windowsProvider, BasicShop shop, CommandExecutor commands)
    {
        _vehicleDataProvider = vehicleDataProvider;
        _windowsProvider = windowsProvider;
        _shop = shop;
        _commands = commands;
    }

    public void SetVehicleId(string vehicleId)
    {
        VehicleConfig = _vehicleDataProvider?.GetVehicleConfig(vehicleId);
        if (VehicleConfig is not { } config)
        {
            Log.Error($"The new-vehicle offer names \"{vehicleId}\", which the catalogue does not hold");
            return;
        }

        if (PriceText is not null)
        {
            PriceText.Value = config.Price.ToString(CultureInfo.InvariantCulture);
        }

        if (TitleText is not null)
        {
            TitleText.Value = config.Title;
        }

        if (VehicleImage is not null && VehicleSprites?.Invoke(config.Sprite) is { } sprite)
        {
            VehicleImage.Sprite = sprite;
        }
    }

    /// <summary>Bound to the buy button: pays in coins, or opens the not-enough-money popup.</summary>
    public void OnBuyClick()
    {
        if (VehicleConfig is not { } config || _shop is null || _vehicleDataProvider is null || _commands is null)
        {
            return;
        }

        if (!_shop.TryBuy(config.Price, "buy_vehicle_" + config.Id))
        {
            _windowsProvider?.ShowWindowSafe<NotEnoughMoneyPopup>(false, null);
            return;
        }

        _vehicleDataProvider.SetVehicleOwned(config.Id, owned: true, ItemSourceType.SoftCurrency);
        _vehicleDataProvider.SpendBuyToken();
        _commands.Execute(new ChangeVehicleCommand(config.Id));
    }
}

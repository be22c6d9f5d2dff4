using System.Globalization;
using Engine.Core;
using Engine.Di;
using Engine.UI;
using Halvrick.Meta.Store;
using Halvrick.Vehicles;

namespace Halvrick.UI;

/// <summary>One specification row of the garage: the value of one upgrade kind at the vehicle's current step.</summary>
public sealed class VehicleSpec
{
    public VehicleUpgradeType UpgradeType { get; set; }

    public GameObject? Row { get; set; }

    public Text? CurrentValue { get; set; }

    /// <summary>The value last written, for the tests and the screen's own reading.</summary>
    public float Value { get; private set; }

    public void SetValue(float value)
    {
        Value = value;
        if (CurrentValue is { IsAlive: true } label)
        {
            label.Value = value.ToString(value % 1f == 0f ? "0" : "0.##", CultureInfo.InvariantCulture);
        }
    }
}

/// <summary>
/// The garage's specification rows: each kind of the vehicle's current tier shows its value at the current
/// step; a row whose kind that tier does not list is hidden.
/// </summary>
public sealed class VehicleSpecPanel : Behaviour
{
    private readonly Dictionary<VehicleUpgradeType, VehicleSpec> _specsByType = [];

    [Inject(Optional = true)]
    private VehicleDataProvider? _vehicleDataProvider = null;

    [Inject(Optional = true)]
    private BasicShop? _shop = null;

    [Inject(Optional = true)]
    private ITierAdBuyer? _adTierShop = null;

    public IList<VehicleSpec> Specs { get; } = [];

    public IReadOnlyDictionary<VehicleUpgradeType, VehicleSpec> SpecsByType
    {
        get
        {
            Fill();
            return _specsByType;
        }
    }

    internal BasicShop? Shop => _shop;

    internal ITierAdBuyer? AdTierShop => _adTierShop;

    public void SetVehicleId(string vehicleId)
    {
        if (_vehicleDataProvider is null)
        {
            return;
        }

        Fill();
        var met = new HashSet<VehicleUpgradeType>();
        foreach (var upgrade in _vehicleDataProvider.GetUpgrades(vehicleId, -1))
        {
            var kind = upgrade.UpgradeType;
            var step = _vehicleDataProvider.GetCurrentTier(kind, vehicleId);
            var value = _vehicleDataProvider.GetValue(kind, vehicleId, step);
            if (_specsByType.TryGetValue(kind, out var spec))
            {
                spec.SetValue(value);
                spec.Row?.SetActive(true);
                met.Add(kind);
            }
        }

        foreach (var (kind, spec) in _specsByType)
        {
            if (!met.Contains(kind))
            {
                spec.Row?.SetActive(false);
            }
        }
    }

    private void Fill()
    {
        if (_specsByType.Count > 0 || Specs.Count == 0)
        {
            return;
        }

        foreach (var spec in Specs)
        {
            _specsByType.TryAdd(spec.UpgradeType, spec);
        }
    }
}

using Engine.Di;
using Engine.UI;
using Halvrick.Vehicles;
using Publisher;

namespace Halvrick.Meta.DebugMenu;

/// <summary>Sets one upgrade kind's step of the vehicle driven now (saved); a full tier moves the vehicle up a tier.</summary>
public sealed class DebugTierSetter : DebugIntSetter
{
    /// <summary>The kinds that have steps to set, in the order the chooser lists them.</summary>
    public static readonly VehicleUpgradeType[] Kinds =
    [
        VehicleUpgradeType.Speed, VehicleUpgradeType.Acceleration, VehicleUpgradeType.Handling,
        VehicleUpgradeType.Mass, VehicleUpgradeType.Clutch, VehicleUpgradeType.Hardness,
    ];

    private VehicleDataProvider? _vehicleDataProvider;
    private Dropdown? _listened;

    public VehicleUpgradeType SpecType { get; set; } = VehicleUpgradeType.Speed;

    /// <summary>Picks <see cref="SpecType"/> among <see cref="Kinds"/>.</summary>
    public Dropdown? KindChooser { get; set; }

    public override string What => $"the {SpecType} step";

    public override (long Min, long Max) Bounds => (0, _vehicleDataProvider?.GetMaxTier(SpecType) ?? 0);

    [Inject]
    internal void Construct(VehicleDataProvider vehicleDataProvider) => _vehicleDataProvider = vehicleDataProvider;

    protected override void OnStart()
    {
        if (KindChooser is { IsAlive: true } chooser)
        {
            DebugChooserNames.Attach(chooser, sdk => Kinds.Select(k => DebugChooserNames.UpgradeKind(k, sdk)));
            chooser.SetValueWithoutNotify(Math.Max(0, Array.IndexOf(Kinds, SpecType)));
            chooser.OnValueChanged.AddListener(OnKindChosen);
            _listened = chooser;
        }
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        _listened?.OnValueChanged.RemoveListener(OnKindChosen);
        _listened = null;
    }

    protected override void Write(int value) => _vehicleDataProvider?.SetTier(SpecType, value, null, ItemSourceType.Free);

    private void OnKindChosen(int index) => SpecType = Kinds[Math.Clamp(index, 0, Kinds.Length - 1)];
}

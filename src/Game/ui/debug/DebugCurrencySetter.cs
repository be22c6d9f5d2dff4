using Engine.Di;
using Halvrick.PlayerDataSystem;

namespace Halvrick.Meta.DebugMenu;

/// <summary>Sets the soft-currency balance, saved and booked as "cheats".</summary>
public sealed class DebugCurrencySetter : DebugIntSetter
{
    /// <summary>Far above any price in the game, and far from the overflow of the balance.</summary>
    public const int MaxBalance = 100_000_000;

    public const string Placement = "cheats";

    private PlayerSoftCurrencyData? _softCurrencyData;

    public override string What => "the balance";

    public override (long Min, long Max) Bounds => (0, MaxBalance);

    [Inject]
    internal void Construct(PlayerSoftCurrencyData softCurrencyData) => _softCurrencyData = softCurrencyData;

    protected override void OnStart()
    {
        if (_softCurrencyData is { } balance)
        {
            TierInputField?.SetTextWithoutNotify(balance.Count.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
    }

    protected override void Write(int value) => _softCurrencyData?.Set(value, autoSave: true, placement: Placement);
}

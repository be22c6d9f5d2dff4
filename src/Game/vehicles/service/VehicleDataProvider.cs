using Engine.Core;
using Engine.Di;
using Halvrick.PlayerDataSystem;
using Publisher;

namespace Halvrick.Vehicles;

/// <summary>
/// The one way the game reads and changes the player's vehicles: the current vehicle, ownership, tiers
/// and the step of each upgrade kind, prices and values, tier-ups, combat power and the buy token. It
/// joins the catalogue with the stored record; every change is saved by the operation that makes it.
/// </summary>
/// <remarks>
/// <para>
/// Words: a vehicle's tier is the index of its current catalogue tier; a kind's step is its position in
/// that tier's list of the kind. Operations that take a kind and say Tier speak of the step. A missing
/// (null) vehicle id means the current vehicle.
/// </para>
/// <para>
/// Stored steps and tiers are read within what the catalogue now offers: a step beyond a list that the
/// remote configuration has shortened reads as the list's last step, and a tier beyond the vehicle's
/// tiers as its highest tier. The stored numbers themselves are left alone until the player changes
/// them, so a list that grows back restores the steps that were bought.
/// </para>
/// <para>
/// Combat power has one rule, used both when it is recomputed at start and when it changes in play:
/// for every owned vehicle, its <see cref="VehicleConfig.BaseCombatPower"/> plus <see cref="CombatPowerOf"/>
/// the price of every list step bought (all steps of the tiers below its tier, and the steps up to the
/// current one in its tier); a player with nothing owned stands at the base power of
/// <see cref="FallbackVehicleId"/>. Buying a step thus adds the price of that step, also when it
/// completes the tier, and owning a vehicle adds its base power; the operations set the power to the
/// rule's value rather than adding to the stored one, so the stand-in power of a player who owned nothing
/// is replaced, not counted twice, and the stored value is always what a restart recomputes. Armour has
/// no step list and adds none; the debug setter <see cref="SetTier"/> changes no power, and the next
/// start recomputes it.
/// </para>
/// </remarks>
public sealed class VehicleDataProvider : IInitializable
{
    /// <summary>The vehicle whose base power a player without any gets, looked up by id.</summary>
    public const string FallbackVehicleId = "BigFoot";

    private const float CombatPowerPerPrice = 0.015f;

    private readonly VehiclesData _vehiclesData;
    private readonly PlayerCarsData _playerCarsData;
    private readonly RemoteVehiclesConfigurator _remoteVehiclesConfigurator;
    private readonly IVehicleAnalytics? _analytics;
    private bool _warnedNoAnalytics;

    public VehicleDataProvider(VehiclesData vehiclesData, PlayerCarsData playerCarsData, RemoteVehiclesConfigurator remoteVehiclesConfigurator, IVehicleAnalytics? analytics = null)
    {
        _vehiclesData = vehiclesData ?? throw new ArgumentNullException(nameof(vehiclesData));
        _playerCarsData = playerCarsData ?? throw new ArgumentNullException(nameof(playerCarsData));
        _remoteVehiclesConfigurator = remoteVehiclesConfigurator ?? throw new ArgumentNullException(nameof(remoteVehiclesConfigurator));
        _analytics = analytics;
    }

    /// <summary>After every step change, once it is saved. A plain call: a throwing subscriber stops the later ones.</summary>
    public event OnStepUpgradeDelegate? OnStepUpgrade;

    /// <summary>Right after <see cref="OnStepUpgrade"/> when the change moved the vehicle to its next tier.</summary>
    public event OnVehicleUpgradeDelegate? OnVehicleUpgrade;

    public event Action<string>? CurrentVehicleChanged;

    /// <summary>When a vehicle becomes owned, after the save and the analytics event.</summary>
    public event Action<string>? VehicleOwned;

    /// <summary>The combat power of a step price: the price × 0.015 in single precision, to the nearest integer, ties to even.</summary>
    public static int CombatPowerOf(int price)
    {
        var power = (float)price * CombatPowerPerPrice;
        return (int)MathF.Round(power, MidpointRounding.ToEven);
    }

    /// <summary>Once per run, before any screen or level asks for vehicles.</summary>
    public void Initialize()
    {
        _remoteVehiclesConfigurator.AdjustConfig(_vehiclesData);
        RepairCurrentVehicle();
        ValidateCombatPower();
        if (_playerCarsData.CombatPower == 0)
        {
            // Stored with the record's next save.
            _playerCarsData.CombatPower = PlayerCombatPower();
        }
    }

    /// <summary>Recomputes the combat power from the owned vehicles and their bought steps, and saves.</summary>
    public void ValidateCombatPower()
    {
        _playerCarsData.CombatPower = ComputeCombatPower();
        _playerCarsData.SaveData();
    }

    /// <summary>
    /// A current vehicle that the catalogue does not (or no longer) has would fail every lookup of the
    /// current vehicle, so it becomes the catalogue's first entry, as an empty one does; not saved here.
    /// </summary>
    public void RepairCurrentVehicle()
    {
        var id = _playerCarsData.VehicleId;
        if (_vehiclesData.TryGetConfig(id, out _) || _vehiclesData.GetDefaultConfig() is not { } first)
        {
            return;
        }

        if (!string.IsNullOrEmpty(id))
        {
            Log.Warning($"VehicleDataProvider: the stored current vehicle \"{id}\" is not in the catalogue; \"{first.Id}\" takes its place");
        }

        _playerCarsData.VehicleId = first.Id;
    }

    public VehicleConfig? GetVehicleConfig(string? vehicleId) => _vehiclesData.GetConfig(vehicleId);

    public VehicleConfig? GetCurrentVehicleConfig() => _vehiclesData.GetConfig(_playerCarsData.VehicleId);

    public VehicleConfig[] GetVehicleConfigs() => _vehiclesData.CarConfigs;

    public float GetCurrentMaxSpeed() => RequireConfig(_playerCarsData.GetCurrentCarUpgradeState().CarID).MaxSpeed;

    /// <summary>The upgrade lists of one of the vehicle's tiers; a negative index means its own tier.</summary>
    public VehicleBaseUpgrades[] GetUpgrades(string? vehicleId = null, int vehicleTierIndex = -1)
    {
        var (config, state) = Resolve(vehicleId);
        if (vehicleTierIndex < 0)
        {
            return CurrentTier(config, state).UpgradesList;
        }

        return vehicleTierIndex < config.Tiers.Length
            ? config.Tiers[vehicleTierIndex].UpgradesList
            : throw new ArgumentOutOfRangeException(nameof(vehicleTierIndex), vehicleTierIndex, $"\"{config.Id}\" has {config.Tiers.Length} tiers.");
    }

    public int GetVehicleTier(string? vehicleId = null)
    {
        var (config, state) = Resolve(vehicleId);
        return TierIndex(config, state);
    }

    public int GetVehicleMaxTier(string? vehicleId = null) => Resolve(vehicleId).Config.Tiers.Length - 1;

    /// <summary>The kind's step.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The kind has no stored step (<c>Undefined</c>, <c>Power</c>, <c>Bonus</c>).</exception>
    public int GetCurrentTier(VehicleUpgradeType vehicleUpgradeType, string? vehicleId = null)
    {
        var (config, state) = Resolve(vehicleId);
        return Step(config, state, vehicleUpgradeType);
    }

    /// <summary>The kind's last step in the vehicle's tier: 0 for the kinds without a list, and for a kind the tier has no list of.</summary>
    public int GetMaxTier(VehicleUpgradeType upgradeType, string? vehicleId = null)
    {
        var (config, state) = Resolve(vehicleId);
        return MaxStep(config, state, upgradeType);
    }

    public bool IsMaxTier(VehicleUpgradeType vehicleUpgradeType, string? vehicleId = null) =>
        GetCurrentTier(vehicleUpgradeType, vehicleId) >= GetMaxTier(vehicleUpgradeType, vehicleId);

    /// <summary>Every list of the vehicle's tier is at its last step; a tier without lists is maxed.</summary>
    public bool IsVehicleMaxed(string? vehicleId = null)
    {
        var (config, state) = Resolve(vehicleId);
        return IsTierComplete(config, state);
    }

    /// <summary>
    /// What the next purchase of the kind costs: for <c>Armor</c>, <c>Power</c> and <c>Bonus</c> the larger
    /// of 100 and 100 per step (the last two have no stored step and are priced at step 0); for a list
    /// kind the price of the next step, or -1 when there is none.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">For <c>Undefined</c> and numbers without a name.</exception>
    public int GetNextTierPrice(VehicleUpgradeType upgradeType, string? vehicleId = null)
    {
        var (config, state) = Resolve(vehicleId);
        var step = PriceStep(config, state, upgradeType);
        if (!VehicleUpgradeKinds.HasStepList(upgradeType))
        {
            return FlatPrice(step);
        }

        return StepPrice(config, state, upgradeType, step + 1) ?? -1;
    }

    /// <summary>As <see cref="GetNextTierPrice"/> for the step the kind stands at; 0 for a list kind without that step.</summary>
    public int GetCurrentTierPrice(VehicleUpgradeType upgradeType, string? vehicleId = null)
    {
        var (config, state) = Resolve(vehicleId);
        var step = PriceStep(config, state, upgradeType);
        if (!VehicleUpgradeKinds.HasStepList(upgradeType))
        {
            return FlatPrice(step);
        }

        return StepPrice(config, state, upgradeType, step) ?? 0;
    }

    /// <summary>The kind's value at a step of the vehicle's tier, the step clamped to the list; 0 when the tier has no list of the kind.</summary>
    public float GetValue(VehicleUpgradeType upgradeType, string? vehicleId, int stepIndex)
    {
        var (config, state) = Resolve(vehicleId);
        var list = CurrentTier(config, state).GetUpgrades<VehicleBaseUpgrades>(upgradeType);
        var index = Math.Clamp(stepIndex, 0, MaxStep(config, state, upgradeType));
        return list?.GetStep<VehicleBaseUpgrade>(index)?.Value ?? 0f;
    }

    /// <summary>
    /// The value the kind reaches at the vehicle's highest tier, at the index of the kind's last step in the
    /// vehicle's tier. A shorter list there gives its own last step; a highest tier without the kind gives
    /// the last value of the vehicle's tier, and no list at all 0.
    /// </summary>
    public float GetMaxValue(VehicleUpgradeType upgradeType, string? vehicleId = null)
    {
        var (config, state) = Resolve(vehicleId);
        var index = MaxStep(config, state, upgradeType);
        var list = config.Tiers[^1].GetUpgrades<VehicleBaseUpgrades>(upgradeType)
            ?? CurrentTier(config, state).GetUpgrades<VehicleBaseUpgrades>(upgradeType);
        if (list is not { Count: > 0 })
        {
            return 0f;
        }

        return list.GetStep<VehicleBaseUpgrade>(Math.Min(index, list.Count - 1))!.Value;
    }

    /// <summary>Buys the kind's next step; the callers pay first and offer a step only while one exists.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The kind has no stored step.</exception>
    public void IncreaseTier(VehicleUpgradeType vehicleUpgradeType, string? vehicleId, ItemSourceType sourceType)
    {
        var (config, state) = Resolve(vehicleId);
        state.SetTier(vehicleUpgradeType, Step(config, state, vehicleUpgradeType) + 1);
        var carUpgraded = TryTierUp(config, state, sourceType);
        _playerCarsData.TotalUpgrades += 1;
        _playerCarsData.CombatPower = PlayerCombatPower();
        _playerCarsData.SaveData();
        RaiseStepChanged(config, state, vehicleUpgradeType, carUpgraded);
    }

    /// <summary>Sets the kind's step directly (the debug menu); a completed tier still moves up. Neither the count of steps bought nor combat power change.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The kind has no stored step.</exception>
    public void SetTier(VehicleUpgradeType vehicleUpgradeType, int tier, string? vehicleId, ItemSourceType sourceType)
    {
        var (config, state) = Resolve(vehicleId);
        state.SetTier(vehicleUpgradeType, tier);
        var carUpgraded = TryTierUp(config, state, sourceType);
        _playerCarsData.SaveData();
        RaiseStepChanged(config, state, vehicleUpgradeType, carUpgraded);
    }

    /// <summary>
    /// Makes a vehicle owned, adding its base combat power; nothing happens for one already owned. Taking a
    /// vehicle away is not something the game does, so <paramref name="owned"/> false is refused.
    /// </summary>
    /// <exception cref="KeyNotFoundException">The catalogue has no such vehicle.</exception>
    public void SetVehicleOwned(string vehicleId, bool owned, ItemSourceType sourceType)
    {
        if (!owned)
        {
            Log.Warning($"VehicleDataProvider: \"{vehicleId}\" was to be made not owned; vehicles are never taken away, so nothing changes");
            return;
        }

        var config = RequireConfig(vehicleId);
        var state = _playerCarsData.GetCarUpgradeState(vehicleId);
        if (state.owned)
        {
            return;
        }

        state.owned = true;
        _playerCarsData.CombatPower = PlayerCombatPower();
        _playerCarsData.SaveData();
        Report(vehicleId, TierIndex(config, state), sourceType);
        VehicleOwned?.Invoke(vehicleId);
    }

    /// <summary>Makes the vehicle current, unchecked for ownership (the callers check it).</summary>
    /// <exception cref="KeyNotFoundException">The catalogue has no such vehicle: storing it would fail every later lookup.</exception>
    public void SetCurrentVehicle(string vehicleId)
    {
        RequireConfig(vehicleId);
        _playerCarsData.VehicleId = vehicleId;
        _playerCarsData.SaveData();
        CurrentVehicleChanged?.Invoke(vehicleId);
    }

    public void AccureBuyToken()
    {
        _playerCarsData.VehicleBuyTokensCount += 1;
        _playerCarsData.SaveData();
    }

    public void SpendBuyToken()
    {
        _playerCarsData.VehicleBuyTokensCount -= 1;
        _playerCarsData.SaveData();
    }

    public bool HasBuyTokens() => _playerCarsData.VehicleBuyTokensCount > 0;

    public bool IsVehicleOwned(string? vehicleId) =>
        !string.IsNullOrEmpty(vehicleId) && _playerCarsData.GetCarUpgradeState(vehicleId).owned;

    public int GetOwnedVehiclesCount() =>
        _vehiclesData.CarConfigs.Count(c => _playerCarsData.GetCarUpgradeState(c.Id).owned);

    public int GetOwnedVehiclesTotalTierStarsCount() =>
        _vehiclesData.CarConfigs
            .Select(c => (Config: c, State: _playerCarsData.GetCarUpgradeState(c.Id)))
            .Where(p => p.State.owned)
            .Sum(p => TierIndex(p.Config, p.State) + 1);

    private static int TierIndex(VehicleConfig config, CarUpgradeState state) => Math.Clamp(state.tier, 0, config.Tiers.Length - 1);

    private static VehicleTier CurrentTier(VehicleConfig config, CarUpgradeState state) => config.Tiers[TierIndex(config, state)];

    private static int MaxStep(VehicleConfig config, CarUpgradeState state, VehicleUpgradeType kind) =>
        VehicleUpgradeKinds.HasStepList(kind) ? CurrentTier(config, state).GetMaxStep(kind) : 0;

    /// <summary>The stored step, read within the list the tier now has.</summary>
    private static int Step(VehicleConfig config, CarUpgradeState state, VehicleUpgradeType kind)
    {
        var stored = state.GetTier(kind);
        return VehicleUpgradeKinds.HasStepList(kind)
            ? Math.Clamp(stored, 0, CurrentTier(config, state).GetMaxStep(kind))
            : Math.Max(0, stored);
    }

    /// <summary>Power and Bonus have a documented price but no stored step: they are priced at step 0.</summary>
    private static int PriceStep(VehicleConfig config, CarUpgradeState state, VehicleUpgradeType kind) =>
        kind is VehicleUpgradeType.Power or VehicleUpgradeType.Bonus ? 0 : Step(config, state, kind);

    private static int FlatPrice(int step) => (int)Math.Min(int.MaxValue, Math.Max(100L, step * 100L));

    private static int? StepPrice(VehicleConfig config, CarUpgradeState state, VehicleUpgradeType kind, int step) =>
        CurrentTier(config, state).GetUpgrades<VehicleBaseUpgrades>(kind)?.GetStep<VehicleBaseUpgrade>(step)?.Price;

    /// <summary>The combat power of the steps 1 to <paramref name="last"/> of a list.</summary>
    private static long StepsPower(VehicleBaseUpgrades list, int last)
    {
        var sum = 0L;
        for (var k = 1; k <= last && k < list.Count; k++)
        {
            sum += CombatPowerOf(list.GetStep<VehicleBaseUpgrade>(k)!.Price);
        }

        return sum;
    }

    private static bool IsTierComplete(VehicleConfig config, CarUpgradeState state)
    {
        foreach (var list in CurrentTier(config, state).UpgradesList)
        {
            if (Step(config, state, list.UpgradeType) < MaxStep(config, state, list.UpgradeType))
            {
                return false;
            }
        }

        return true;
    }

    private int ComputeCombatPower()
    {
        var sum = 0L;
        foreach (var config in _vehiclesData.CarConfigs)
        {
            var state = _playerCarsData.GetCarUpgradeState(config.Id);
            if (!state.owned)
            {
                continue;
            }

            sum += config.BaseCombatPower;
            var current = TierIndex(config, state);
            for (var i = 0; i < current; i++)
            {
                foreach (var list in config.Tiers[i].UpgradesList)
                {
                    sum += StepsPower(list, list.Count - 1);
                }
            }

            foreach (var list in config.Tiers[current].UpgradesList)
            {
                sum += StepsPower(list, Step(config, state, list.UpgradeType));
            }
        }

        return (int)Math.Clamp(sum, int.MinValue, int.MaxValue);
    }

    /// <summary>The rule's value, with the stand-in for a player who owns nothing that counts.</summary>
    private int PlayerCombatPower()
    {
        var power = ComputeCombatPower();
        return power != 0 ? power : GetFallbackConfig()?.BaseCombatPower ?? 0;
    }

    private (VehicleConfig Config, CarUpgradeState State) Resolve(string? vehicleId)
    {
        var id = vehicleId ?? _playerCarsData.VehicleId;
        var config = RequireConfig(id);
        return (config, _playerCarsData.GetCarUpgradeState(config.Id));
    }

    private VehicleConfig RequireConfig(string? vehicleId) =>
        _vehiclesData.GetConfig(vehicleId) ?? throw new ArgumentException("Vehicle id cannot be null or empty", nameof(vehicleId));

    private VehicleConfig? GetFallbackConfig()
    {
        if (_vehiclesData.TryGetConfig(FallbackVehicleId, out var config))
        {
            return config;
        }

        var first = _vehiclesData.GetDefaultConfig();
        Log.Error($"VehicleDataProvider: the catalogue has no \"{FallbackVehicleId}\"; the base combat power of \"{first?.Id}\" is used instead");
        return first;
    }

    /// <summary>One tier at most per check; the highest tier never moves.</summary>
    private bool TryTierUp(VehicleConfig config, CarUpgradeState state, ItemSourceType sourceType)
    {
        if (state.tier >= config.Tiers.Length - 1 || !IsTierComplete(config, state))
        {
            return false;
        }

        state.IncreaseTier();
        Report(config.Id, state.tier, sourceType);
        return true;
    }

    private void RaiseStepChanged(VehicleConfig config, CarUpgradeState state, VehicleUpgradeType kind, bool carUpgraded)
    {
        var carId = state.CarID ?? config.Id;
        OnStepUpgrade?.Invoke(carId, kind, Step(config, state, kind), carUpgraded);
        if (carUpgraded)
        {
            OnVehicleUpgrade?.Invoke(carId, TierIndex(config, state));
        }
    }

    /// <summary>Analytics is a report, not part of the change: its failure must not leave a step half bought.</summary>
    private void Report(string vehicleId, int tier, ItemSourceType sourceType)
    {
        if (_analytics is null)
        {
            if (!_warnedNoAnalytics)
            {
                _warnedNoAnalytics = true;
                Log.Warning("VehicleDataProvider: no analytics was injected; vehicles received are not reported");
            }

            return;
        }

        try
        {
            _analytics.SendVechicleReceive(vehicleId, tier, sourceType);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"Reporting \"{vehicleId}\" at tier {tier} failed");
        }
    }
}

using System.Diagnostics.CodeAnalysis;
using Halvrick.Core.Levels;

namespace Halvrick.Vehicles;

/// <summary>Attaches one kind of bonus to vehicles and keeps what it attached until it is disposed.</summary>
public interface IBonusProcessor : IDisposable
{
    /// <summary>False when the definition is not of this processor's class or the vehicle already has this processor's bonus.</summary>
    bool TryProcess(VehicleController vehicle, BonusDef bonusDef);

    bool IsApplied(VehicleController vehicle);

    void OnLevelLoaded(LevelFacade level);

    bool TryGetAppliedBonus(VehicleController vehicle, [NotNullWhen(true)] out BonusDef? bonusDef);

    /// <summary>True while the attached bonus has not done its work; the out value is the attached definition whenever one is attached.</summary>
    bool TryGetUnusedBonus(VehicleController vehicle, out BonusDef? bonusDef);
}

/// <summary>The map every processor keeps: one attached bonus per vehicle.</summary>
public abstract class BonusProcessorBase<T, TDef> : IBonusProcessor
    where T : class, IDisposable
    where TDef : BonusDef
{
    private readonly Dictionary<VehicleController, VehicleBonusData<T, TDef>> _entries = [];

    protected IReadOnlyDictionary<VehicleController, VehicleBonusData<T, TDef>> Entries => _entries;

    public bool TryProcess(VehicleController vehicle, BonusDef bonusDef)
    {
        if (vehicle is null || bonusDef is not TDef def || _entries.ContainsKey(vehicle))
        {
            return false;
        }

        var bonus = Attach(vehicle, def);
        if (bonus is null)
        {
            return false;
        }

        _entries[vehicle] = new VehicleBonusData<T, TDef>(bonus, def);
        return true;
    }

    public virtual bool IsApplied(VehicleController vehicle) => vehicle is not null && _entries.ContainsKey(vehicle);

    public virtual void OnLevelLoaded(LevelFacade level)
    {
    }

    public bool TryGetAppliedBonus(VehicleController vehicle, [NotNullWhen(true)] out BonusDef? bonusDef)
    {
        bonusDef = vehicle is not null && _entries.TryGetValue(vehicle, out var entry) ? entry.Def : null;
        return bonusDef is not null;
    }

    public bool TryGetUnusedBonus(VehicleController vehicle, out BonusDef? bonusDef)
    {
        if (vehicle is null || !_entries.TryGetValue(vehicle, out var entry))
        {
            bonusDef = null;
            return false;
        }

        bonusDef = entry.Def;
        return IsUnused(entry);
    }

    public void Dispose()
    {
        foreach (var entry in _entries.Values)
        {
            try
            {
                entry.Dispose();
            }
            catch (Exception e)
            {
                Engine.Core.Log.Exception(e, $"Removing the {typeof(TDef).Name} bonus failed");
            }
        }

        _entries.Clear();
    }

    /// <summary>The attached object, or null when it could not be attached (nothing is stored then).</summary>
    protected abstract T? Attach(VehicleController vehicle, TDef def);

    protected abstract bool IsUnused(VehicleBonusData<T, TDef> entry);
}

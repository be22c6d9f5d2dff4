namespace Halvrick.Vehicles;

/// <summary>One bonus attached to one vehicle, as its processor holds it.</summary>
public sealed class VehicleBonusData<T, TDef> : IDisposable
    where T : class, IDisposable
    where TDef : BonusDef
{
    public VehicleBonusData(T bonus, TDef def)
    {
        Bonus = bonus;
        Def = def ?? throw new ArgumentNullException(nameof(def));
    }

    public T? Bonus { get; private set; }

    public TDef Def { get; }

    public void Dispose()
    {
        var bonus = Bonus;
        Bonus = null;
        bonus?.Dispose();
    }
}

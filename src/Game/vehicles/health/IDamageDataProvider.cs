namespace Halvrick.Vehicles;

/// <summary>The damage of one hit of a source.</summary>
public interface IDamageDataProvider
{
    DamageData DamageData { get; }
}

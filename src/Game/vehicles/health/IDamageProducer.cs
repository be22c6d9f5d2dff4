namespace Halvrick.Vehicles;

/// <summary>A source of hits (an attack kind of the monster) with the provider of its damage.</summary>
public interface IDamageProducer
{
    IDamageDataProvider DamageDataProvider { get; }

    DamageData ProduceDamage();
}

/*
 * Counts the damage calls a shield gets and ignores what each one carries.
 */
using Engine.Core;
using Halvrick.Vehicles;

namespace Game.Tests.Vehicles.Health;

internal sealed class FakeShield : Behaviour, IShieldDamageReceiver
{
    public int Hits { get; private set; }

    public void ReceiveDamage(DamageData damage) => Hits++;
}

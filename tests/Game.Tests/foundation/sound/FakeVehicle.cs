using Engine.Core;
using Halvrick.Sound;

namespace Game.Tests.Foundation.Sound;

/// <summary>Stands in for the vehicle's driving component, which reports its speed to ramps.</summary>
internal sealed class FakeVehicle : Component, IVehicleSpeed
{
    public float Speed { get; set; }
}

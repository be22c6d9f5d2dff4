/*
 * Lets a test raise Penetrated by hand through Plough, which does nothing without a subscriber.
 */
using System.Numerics;
using Engine.Core;
using Halvrick.Vehicles;

namespace Game.Tests.Vehicles.Cameras;

internal sealed class FakePenetration : Behaviour, IPenetrationSource
{
    public event Action<Vector3>? Penetrated;

    public void Plough(Vector3 velocity) => Penetrated?.Invoke(velocity);
}

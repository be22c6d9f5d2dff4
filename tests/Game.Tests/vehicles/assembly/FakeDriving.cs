/*
 * Stands in for a driving component: its speed is the length of the velocity a test sets, and
 * stopping zeroes that velocity and counts the call.
 */
using System.Numerics;
using Engine.Core;
using Halvrick.Vehicles;

namespace Game.Tests.Vehicles.Assembly;

/// <summary>A driving component whose velocity a test sets.</summary>
internal sealed class FakeDriving : Behaviour, IVehicleDriving
{
    public Vector3 Velocity { get; set; }

    public float Speed => Velocity.Length();

    public int Stops { get; private set; }

    public void Stop()
    {
        Stops++;
        Velocity = Vector3.Zero;
    }
}

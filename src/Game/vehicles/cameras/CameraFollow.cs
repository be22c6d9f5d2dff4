using Engine.Core;

namespace Halvrick.Vehicles;

/// <summary>A marker on objects the authored cameras are pointed at; it needs no setting up.</summary>
public sealed class CameraFollow : Behaviour
{
    public void Init()
    {
    }
}

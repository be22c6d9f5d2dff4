using Engine.Core;

namespace Halvrick.Vehicles.Garage;

/// <summary>Keeps its object on the source's world pose after everything moved, so a second camera films from the main one.</summary>
public sealed class FollowTransform : Behaviour
{
    public Transform? Source { get; set; }

    protected override void LateUpdate()
    {
        if (Source is { IsAlive: true } source)
        {
            Transform.Position = source.Position;
            Transform.Rotation = source.Rotation;
        }
    }
}

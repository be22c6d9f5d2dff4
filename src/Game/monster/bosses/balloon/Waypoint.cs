using Engine.Core;

namespace Halvrick.Monster;

/// <summary>A point of the level the balloon floats to; the mover finds every one of them in the loaded scenes.</summary>
public sealed class Waypoint : Behaviour
{
}

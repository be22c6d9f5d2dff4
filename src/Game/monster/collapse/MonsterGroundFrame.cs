using Engine.Core;

namespace Halvrick.Monster;

/// <summary>
/// Marks a frame whose floor is the ground for the monster parts under it: a pivot's rest frame, which a
/// boss lifts with its parts. The monster's footholds measure those parts against it, not the world.
/// </summary>
public sealed class MonsterGroundFrame : Component
{
}

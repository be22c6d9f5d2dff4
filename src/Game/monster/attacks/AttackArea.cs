using Engine.Core;
using Engine.Mathematics;

namespace Halvrick.Monster;

/// <summary>The lane field of a level: the lane attacks place their hits inside this box.</summary>
public sealed class AttackArea : Behaviour
{
    public Bounds Area { get; set; }
}

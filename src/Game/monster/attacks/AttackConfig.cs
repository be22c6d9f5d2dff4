using Engine.Core;
using Halvrick.Vehicles;

namespace Halvrick.Monster;

/// <summary>One authored attack of a level: the spawner template and its place in the level's choice.</summary>
public sealed class AttackConfig
{
    /// <summary>A template whose root carries the kind's spawner.</summary>
    public Template? SpawnerTemplate { get; set; }

    public int Priority { get; set; } = 1;

    public float Weight { get; set; } = 1f;

    public int Group { get; set; }

    public bool IsMulti { get; set; }

    public DamageConfig? Damage { get; set; }

    /// <summary>The monster animator trigger of the wind-up; empty starts the attack without one.</summary>
    public string AnimationTag { get; set; } = "";

    public string CustomEvent { get; set; } = "";
}

using Newtonsoft.Json;

namespace Engine.Animation;

/// <summary>A state of an animator: the clip it plays, how fast, its behaviours and its ways out.</summary>
public sealed class AnimatorState
{
    public string Name { get; set; } = string.Empty;

    /// <summary>In JSON, the name of a clip of the controller.</summary>
    [JsonProperty("clip")]
    public string? ClipName { get; set; }

    [JsonIgnore]
    public AnimationClip? Clip { get; set; }

    public float Speed { get; set; } = 1f;

    /// <summary>A float parameter the speed is multiplied by, or none.</summary>
    public string? SpeedParameter { get; set; }

    public List<StateBehaviourSpec> Behaviours { get; set; } = [];

    public List<AnimatorTransition> Transitions { get; set; } = [];

    [JsonIgnore]
    public int NameHash => Animator.StringToHash(Name);

    public AnimatorTransition AddTransition(string to)
    {
        var t = new AnimatorTransition { To = to };
        Transitions.Add(t);
        return t;
    }

    public AnimatorState AddBehaviour(Func<StateMachineBehaviour> factory)
    {
        Behaviours.Add(new StateBehaviourSpec { Type = "code", Factory = factory });
        return this;
    }

    public override string ToString() => $"state '{Name}'";
}

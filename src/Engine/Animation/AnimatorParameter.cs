namespace Engine.Animation;

/// <summary>A parameter an animator's transitions and speeds read.</summary>
public sealed class AnimatorParameter
{
    public string Name { get; set; } = string.Empty;

    public AnimatorParameterType Type { get; set; }

    /// <summary>The starting value: a number, or 1 for a bool that starts true.</summary>
    public float Default { get; set; }

    public int NameHash => Animator.StringToHash(Name);

    public override string ToString() => $"{Type} '{Name}'";
}

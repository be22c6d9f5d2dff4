namespace Engine.Animation;

/// <summary>Where a playing state is: its name, its normalised time (1 per pass, growing past 1) and its length.</summary>
public readonly record struct AnimatorStateInfo(string Name, float NormalizedTime, float Length, float Speed, bool Loop)
{
    public int NameHash => Animator.StringToHash(Name);

    public bool IsValid => Name.Length > 0;

    public bool IsName(string name) => Name == name;
}

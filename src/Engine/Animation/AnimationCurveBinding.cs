namespace Engine.Animation;

/// <summary>
/// One animated number: which object (a child path from the animator's object, empty for itself),
/// which property and its curve. Transform properties are "localPosition.x", "localEulerAngles.y",
/// "localScale.z" and so on; with <see cref="Component"/> set, <see cref="Property"/> is a float field
/// or property of the first component of that type name.
/// </summary>
public sealed class AnimationCurveBinding
{
    public string Path { get; set; } = string.Empty;

    public string? Component { get; set; }

    public string Property { get; set; } = string.Empty;

    public AnimationCurve Curve { get; set; } = new();
}

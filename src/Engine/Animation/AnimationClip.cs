namespace Engine.Animation;

/// <summary>Curves on an object tree and events at moments, over a length, played once or looped.</summary>
public sealed class AnimationClip
{
    private float? _length;

    public string Name { get; set; } = string.Empty;

    /// <summary>Seconds; without a value set, the last key or event of the clip.</summary>
    public float Length
    {
        get => _length ?? Math.Max(
            Curves.Count > 0 ? Curves.Max(c => c.Curve.EndTime) : 0f,
            Events.Count > 0 ? Events.Max(e => e.Time) : 0f);
        set => _length = value;
    }

    public bool Loop { get; set; }

    public List<AnimationCurveBinding> Curves { get; set; } = [];

    public List<AnimationEvent> Events { get; set; } = [];

    public AnimationClip AddCurve(string path, string property, AnimationCurve curve, string? component = null)
    {
        Curves.Add(new AnimationCurveBinding { Path = path, Property = property, Curve = curve, Component = component });
        return this;
    }

    public AnimationClip AddEvent(float time, string functionName, string stringParameter = "")
    {
        Events.Add(new AnimationEvent { Time = time, FunctionName = functionName, StringParameter = stringParameter });
        return this;
    }

    /// <summary>Clip time for a time since the state began: wrapped when looping, held at the end otherwise.</summary>
    public float LocalTime(double stateTime)
    {
        var length = Length;
        if (length <= 0f)
        {
            return 0f;
        }

        if (Loop)
        {
            var t = stateTime % length;
            return (float)(t < 0 ? t + length : t);
        }

        return (float)Math.Clamp(stateTime, 0.0, length);
    }

    public override string ToString() => $"clip '{Name}'";
}

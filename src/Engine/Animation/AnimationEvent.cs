namespace Engine.Animation;

/// <summary>A call placed at a moment of a clip: a name the receivers dispatch on, and its arguments.</summary>
public sealed record AnimationEvent
{
    public float Time { get; init; }

    public string FunctionName { get; init; } = string.Empty;

    public string StringParameter { get; init; } = string.Empty;

    public float FloatParameter { get; init; }

    public int IntParameter { get; init; }
}

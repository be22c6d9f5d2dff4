namespace Engine.Audio;

/// <summary>Maps a game parameter's range linearly onto a factor, clamped at both ends.</summary>
public sealed class ParameterMapping
{
    public string Parameter { get; set; } = string.Empty;

    public float InMin { get; set; }

    public float InMax { get; set; } = 1f;

    public float OutMin { get; set; } = 1f;

    public float OutMax { get; set; } = 1f;

    internal uint ParameterId { get; set; }

    public float Map(float value)
    {
        if (InMax == InMin)
        {
            return value >= InMax ? OutMax : OutMin;
        }

        var t = Math.Clamp((value - InMin) / (InMax - InMin), 0f, 1f);
        return OutMin + ((OutMax - OutMin) * t);
    }
}

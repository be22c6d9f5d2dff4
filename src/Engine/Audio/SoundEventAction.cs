namespace Engine.Audio;

/// <summary>One thing an event does when it is posted.</summary>
public sealed class SoundEventAction
{
    public SoundActionType Type { get; set; } = SoundActionType.Play;

    /// <summary>Play: the sound, and the fallback when a variant group picks nothing.</summary>
    public string? Sound { get; set; }

    public string Bus { get; set; } = "sfx";

    public float Volume { get; set; } = 1f;

    public float Pitch { get; set; } = 1f;

    /// <summary>Play: a switch group of the emitter whose value picks the sound from <see cref="Variants"/>.</summary>
    public string? Switch { get; set; }

    /// <summary>Play: a state group whose current state picks the sound from <see cref="Variants"/>.</summary>
    public string? StateGroup { get; set; }

    public Dictionary<string, string> Variants { get; set; } = [];

    /// <summary>Stop: the event whose voices stop.</summary>
    public string? Event { get; set; }

    public int FadeMilliseconds { get; set; }

    public FadeCurve Curve { get; set; } = FadeCurve.Linear;

    /// <summary>SetState: the group and the state; SetParameter: the parameter and the value.</summary>
    public string? Group { get; set; }

    public string? State { get; set; }

    public string? Parameter { get; set; }

    public float Value { get; set; }
}

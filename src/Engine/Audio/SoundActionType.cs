namespace Engine.Audio;

public enum SoundActionType
{
    /// <summary>Starts a sound (or the variant a switch or state picks) on a bus.</summary>
    Play,

    /// <summary>Stops the voices of another event, on the same emitter when there is one.</summary>
    Stop,

    /// <summary>Stops every voice of the emitter, or every voice at all without one.</summary>
    StopAll,

    SetState,

    SetParameter,
}

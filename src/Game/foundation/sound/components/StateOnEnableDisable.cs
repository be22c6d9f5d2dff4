namespace Halvrick.Sound;

/// <summary>Sets one state while its object comes on and another as it goes off (the music of a screen, say).</summary>
public sealed class StateOnEnableDisable : SoundBehaviour
{
    public SoundStateReference? StateOnEnable { get; set; }

    public SoundStateReference? StateOnDisable { get; set; }

    protected override void OnEnable() => SetState(StateOnEnable);

    protected override void OnDisable() => SetState(StateOnDisable);
}

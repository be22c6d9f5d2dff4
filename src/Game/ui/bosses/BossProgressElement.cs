using Engine.Core;

namespace Halvrick.UI;

/// <summary>One step of the boss panel: a regular level on the way to the boss, done or still to go, and the last one done lit.</summary>
public sealed class BossProgressElement : Behaviour
{
    public GameObject? ActiveState { get; set; }

    public GameObject? InactiveState { get; set; }

    public GameObject? Glow { get; set; }

    public bool IsActive => ActiveState?.ActiveSelf ?? false;

    public bool IsHighlighted => Glow?.ActiveSelf ?? false;

    public void Activate()
    {
        ActiveState?.SetActive(true);
        InactiveState?.SetActive(false);
    }

    public void Deactivate()
    {
        ActiveState?.SetActive(false);
        InactiveState?.SetActive(true);
    }

    /// <summary>Lights the step; nothing puts it out again, a new step starts as its template.</summary>
    public void Highlight() => Glow?.SetActive(true);
}

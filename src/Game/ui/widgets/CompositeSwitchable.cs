using Engine.Core;

namespace Halvrick.UI;

/// <summary>Two looks of one thing switched as one: the active object shows for true, the inactive one for false.</summary>
public sealed class CompositeSwitchable
{
    public GameObject? Active { get; set; }

    public GameObject? Inactive { get; set; }

    public void SetState(bool state)
    {
        if (Active is { IsAlive: true } active)
        {
            active.SetActive(state);
        }

        if (Inactive is { IsAlive: true } inactive)
        {
            inactive.SetActive(!state);
        }
    }
}

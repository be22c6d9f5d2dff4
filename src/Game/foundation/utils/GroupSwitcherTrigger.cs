using Engine.Core;
using Engine.Physics;

namespace Halvrick.Utils;

/// <summary>
/// Switches groups of scene objects on and off when a collider of the chosen layers enters its trigger: the
/// level's scenery changes as the vehicle passes. With <see cref="OnlyOnce"/> only the first such collider
/// counts; colliders of other layers never use it up.
/// </summary>
public sealed class GroupSwitcherTrigger : Behaviour, ITriggerEnterHandler
{
    /// <summary>Authored: the layers whose colliders set the trigger off.</summary>
    public LayerMask TriggerObjectLayers { get; set; }

    /// <summary>Authored: switch <see cref="ToDisable"/> off before <see cref="ToEnable"/> on, so an object in both ends on.</summary>
    public bool DisableFirst { get; set; }

    /// <summary>Authored: react to the first matching collider only.</summary>
    public bool OnlyOnce { get; set; }

    public List<GameObject?> ToEnable { get; set; } = [];

    public List<GameObject?> ToDisable { get; set; } = [];

    /// <summary>Whether a matching collider has set the trigger off. Not authored.</summary>
    public bool Used { get; private set; }

    public void OnTriggerEnter(Collider other)
    {
        ArgumentNullException.ThrowIfNull(other);
        if (OnlyOnce && Used)
        {
            return;
        }

        if (!LayerMaskExtensions.Contains(TriggerObjectLayers, other.GameObject.Layer))
        {
            return;
        }

        Used = true;
        if (DisableFirst)
        {
            Switch(ToDisable, false);
            Switch(ToEnable, true);
        }
        else
        {
            Switch(ToEnable, true);
            Switch(ToDisable, false);
        }
    }

    private static void Switch(List<GameObject?> objects, bool active)
    {
        foreach (var target in objects)
        {
            // An authored entry whose object has gone (or was never filled in) is passed over.
            if (target is { IsAlive: true })
            {
                target.SetActive(active);
            }
        }
    }
}

using Engine.Core;

namespace Halvrick.UI;

/// <summary>One step of the segmented bar, lit or dark.</summary>
public sealed class UpgradeProgressSegment : Behaviour
{
    public GameObject? EnabledObject { get; set; }

    public GameObject? DisabledObject { get; set; }

    public bool IsOn { get; private set; }

    public void Set(bool value)
    {
        IsOn = value;
        EnabledObject?.SetActive(value);
        DisabledObject?.SetActive(!value);
    }
}

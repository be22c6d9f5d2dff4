using Engine.Core;

namespace Halvrick.Drumvale;

/// <summary>Switches its own object on or off when an event authored in the template tells it to.</summary>
public sealed class SkydomeActiveState : Behaviour
{
    public void Enable() => GameObject.SetActive(true);

    public void Disable() => GameObject.SetActive(false);
}

using Engine.Core;

namespace Halvrick.Utils;

/// <summary>Lets authored events switch an object on and off without reaching for the object itself.</summary>
public sealed class SwitchableObject : Component
{
    public bool ActiveSelf => GameObject.ActiveSelf;

    public bool ActiveInHierarchy => GameObject.ActiveInHierarchy;

    public void SetActive(bool state) => GameObject.SetActive(state);

    public void Toggle() => GameObject.SetActive(!GameObject.ActiveSelf);
}

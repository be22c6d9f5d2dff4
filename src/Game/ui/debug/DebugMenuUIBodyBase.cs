using Engine.Core;

namespace Halvrick.Meta.DebugMenu;

/// <summary>The debug menu's body: shown and hidden by its own object's active state.</summary>
public abstract class DebugMenuUIBodyBase : Behaviour
{
    public event Action? Shown;

    public event Action? Hidden;

    public virtual bool IsShowing => GameObject.ActiveSelf;

    public virtual void Show()
    {
        GameObject.SetActive(true);
        Shown?.Invoke();
    }

    public virtual void Hide()
    {
        GameObject.SetActive(false);
        Hidden?.Invoke();
    }
}

using Engine.Core;

namespace Halvrick.UI;

/// <summary>The start screen's way to the boss: each click (bound from its button) is heard by the screen, which opens the boss popup.</summary>
public sealed class FightButton : Behaviour
{
    public event Action? Clicked;

    public void OnClick() => Clicked?.Invoke();
}

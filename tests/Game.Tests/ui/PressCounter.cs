using Engine.Core;
using Engine.UI;

namespace Game.Tests.UI;

/// <summary>Counts the presses that reach its object, as the game's launch input does.</summary>
public sealed class PressCounter : Behaviour, IPointerDownHandler
{
    public int Presses { get; private set; }

    public void OnPointerDown(PointerEventData eventData) => Presses++;
}

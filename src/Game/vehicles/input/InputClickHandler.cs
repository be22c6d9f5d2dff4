using Engine.Core;
using Engine.UI;

namespace Halvrick.Inputs;

/// <summary>Tells whoever listens that its screen area was pressed.</summary>
public sealed class InputClickHandler : Behaviour, IPointerDownHandler
{
    public event Action? OnClick;

    public void OnPointerDown(PointerEventData eventData) => OnClick?.Invoke();
}

namespace Engine.UI;

/// <summary>Pressed and released on this object without dragging away.</summary>
public interface IPointerClickHandler : IEventSystemHandler
{
    void OnPointerClick(PointerEventData eventData);
}

namespace Engine.UI;

/// <summary>A pointer went down on this object (or on a child that does not take it).</summary>
public interface IPointerDownHandler : IEventSystemHandler
{
    void OnPointerDown(PointerEventData eventData);
}

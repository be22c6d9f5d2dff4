namespace Engine.UI;

/// <summary>A press that may become a drag; a control can switch off the drag threshold here.</summary>
public interface IInitializePotentialDragHandler : IEventSystemHandler
{
    void OnInitializePotentialDrag(PointerEventData eventData);
}

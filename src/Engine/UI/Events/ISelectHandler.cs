namespace Engine.UI;

/// <summary>This object became the selected one (a text field took focus).</summary>
public interface ISelectHandler : IEventSystemHandler
{
    void OnSelect(PointerEventData eventData);
}

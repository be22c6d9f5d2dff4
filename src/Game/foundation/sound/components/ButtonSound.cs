using Engine.UI;

namespace Halvrick.Sound;

/// <summary>Plays one event when a pointer goes down on the button and another when it comes up.</summary>
public sealed class ButtonSound : SoundBehaviour, IPointerDownHandler, IPointerUpHandler
{
    public SoundEventReference? OnPointerDownSoundEvent { get; set; }

    public SoundEventReference? OnPointerUpSoundEvent { get; set; }

    public void OnPointerDown(PointerEventData eventData) => PostEvent(OnPointerDownSoundEvent);

    public void OnPointerUp(PointerEventData eventData) => PostEvent(OnPointerUpSoundEvent);
}

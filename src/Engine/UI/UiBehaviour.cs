using Engine.Core;

namespace Engine.UI;

/// <summary>A behaviour of the user interface: it has a rectangle, made on first use, and reaches the world's UI module.</summary>
public abstract class UiBehaviour : Behaviour
{
    private RectTransform? _rectTransform;

    public RectTransform RectTransform => _rectTransform is { IsDestroyed: false } r ? r : _rectTransform = RectTransform.Of(GameObject);

    protected UiModule Ui => UiModule.Of(World);
}

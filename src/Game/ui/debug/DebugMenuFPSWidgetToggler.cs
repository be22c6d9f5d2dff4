using Engine.Core;

namespace Halvrick.Meta.DebugMenu;

/// <summary>Shows or hides the frame-rate widgets it sits on at each switch of the menu's frame-rate toggle.</summary>
public sealed class DebugMenuFPSWidgetToggler : Behaviour
{
    [DebugMenuParameter(typeof(DebugToggleFPSWidget))]
    private bool _emptyBool;

    private bool _registered;

    public bool EnabledOnStart { get; set; } = true;

    /// <summary>The last value the menu wrote; the widgets follow the clicks, not the value.</summary>
    public bool Value => _emptyBool;

    protected override void Start()
    {
        _emptyBool = EnabledOnStart;
        DebugMenuContainer.Of(World).AddInstance(this, (_, _) => GameObject.SetActive(!GameObject.ActiveSelf));
        _registered = true;
        if (!EnabledOnStart)
        {
            GameObject.SetActive(false);
        }
    }

    protected override void OnDestroy()
    {
        if (_registered)
        {
            DebugMenuContainer.Of(World).RemoveInstance(this);
        }
    }
}

using Engine.Core;
using Engine.Mathematics;
using Engine.UI;
using Halvrick.Localization;
using Halvrick.UI;

namespace Halvrick.Meta.DebugMenu;

/// <summary>
/// A debug menu button that switches the value registered under the marker type <typeparamref name="T"/>:
/// it reads the value once at its start and writes the opposite at every click. The look follows what the
/// button believes, so a marker nobody holds still alternates its label (and logs each read and write).
/// </summary>
public abstract class DebugMenuToggleButtonBase<T> : DebugMenuToggleButton
    where T : struct
{
    private bool _isEnabled;
    private AnimatedButton? _bound;

    public override Type ParameterType => typeof(T);

    public override bool IsEnabled => _isEnabled;

    protected DebugMenuContainer Registry => DebugMenuContainer.Of(World);

    /// <summary>What the button's click does.</summary>
    public override void Toggle()
    {
        _isEnabled = !_isEnabled;
        Registry.SetValue(typeof(T), _isEnabled);
        UpdateButtonState();
    }

    protected override void Start() => OnStart();

    protected virtual void OnStart()
    {
        _isEnabled = Registry.GetValue<bool>(typeof(T));
        UpdateButtonState();
        if (ToggleButton is { IsAlive: true } button)
        {
            button.onClick.AddListener(Toggle);
            _bound = button;
        }
    }

    protected override void OnDestroy()
    {
        _bound?.onClick.RemoveListener(Toggle);
        _bound = null;
    }

    protected virtual void UpdateButtonState()
    {
        if (_isEnabled)
        {
            SetEnabled();
        }
        else
        {
            SetDisabled();
        }
    }

    protected virtual void SetEnabled() => Paint(OnToggleButtonKey, OnToggleButtonText, UiPalette.Green, UiPalette.GreenDeep);

    protected virtual void SetDisabled() => Paint(OffToggleButtonKey, OffToggleButtonText, new ColorF(0.42f, 0.38f, 0.52f), new ColorF(0.26f, 0.23f, 0.34f));

    private void Paint(string key, string text, ColorF face, ColorF lip)
    {
        if (Lip is { IsAlive: true } edge)
        {
            edge.Color = lip;
        }

        if (ToggleButtonLocalizer is { IsAlive: true } localizer)
        {
            localizer.LocalizedText = new LocalizedText(key, text);
            localizer.RefreshTextComponentText();
        }
        else if (ToggleButtonTextField is { IsAlive: true } label)
        {
            label.Value = text;
        }

        if (Face is { IsAlive: true } image)
        {
            image.Color = face;
        }
    }
}

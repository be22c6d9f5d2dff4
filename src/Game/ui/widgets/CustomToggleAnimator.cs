using Engine.Animation;
using Engine.Core;
using Engine.UI;

namespace Halvrick.UI;

/// <summary>Drives a bool of an animator from a toggle, so a switch's look follows its value while it is shown.</summary>
public sealed class CustomToggleAnimator : Behaviour
{
    private Toggle? _listened;

    public Toggle? Toggle { get; set; }

    public Animator? Animator { get; set; }

    public string AnimatorBoolValueName { get; set; } = "Value";

    protected override void OnEnable()
    {
        if (Toggle is not { IsAlive: true } toggle)
        {
            return;
        }

        OnValueChanged(toggle.IsOn);
        toggle.OnValueChanged.AddListener(OnValueChanged);
        _listened = toggle;
    }

    protected override void OnDisable()
    {
        _listened?.OnValueChanged.RemoveListener(OnValueChanged);
        _listened = null;
    }

    private void OnValueChanged(bool value)
    {
        if (Animator is { IsAlive: true } animator)
        {
            animator.SetBool(AnimatorBoolValueName, value);
        }
    }
}

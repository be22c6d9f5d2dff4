using Engine.Core;
using Engine.UI;

namespace Halvrick.UI;

/// <summary>Shows a switch's whole "on" face (pill, caption and knob) while its toggle is on, however the value was set.</summary>
public sealed class SwitchLook : Behaviour
{
    public Toggle? Toggle { get; set; }

    public GameObject? OnFace { get; set; }

    protected override void LateUpdate()
    {
        if (Toggle is { IsAlive: true } toggle && OnFace is { IsAlive: true } face && face.ActiveSelf != toggle.IsOn)
        {
            face.SetActive(toggle.IsOn);
        }
    }
}

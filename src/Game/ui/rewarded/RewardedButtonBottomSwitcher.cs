using Engine.Core;
using Engine.Di;
using Halvrick.Remote;

namespace Halvrick.UI;

/// <summary>
/// Shows its object only for one value of the remote rewarded-button placement, so a screen can carry what
/// belongs to each placement (the button's own corner, what gives way to it) and show one set.
/// </summary>
public sealed class RewardedButtonBottomSwitcher : Behaviour
{
    private IRemoteGameConfigProvider? _remote;

    public int DesiredValue { get; set; }

    [Inject(Optional = true)]
    internal void Construct(IRemoteGameConfigProvider? remote = null) => _remote = remote;

    protected override void Awake()
    {
        var placement = _remote?.GetGameConfig().RewardedButtonAtTheBottom ?? 0;
        GameObject.SetActive(placement == DesiredValue);
    }
}

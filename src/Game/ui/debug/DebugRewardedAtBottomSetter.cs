/*
 * Gives DebugIntSetter a name, the range 0 to 1 and a write into the injected override store.
 */
using Engine.Di;
using Halvrick.Remote;

namespace Halvrick.Meta.DebugMenu;

/// <summary>Moves the start screen's rewarded button (remote rewarded_button_at_the_bottom, in memory only).</summary>
public sealed class DebugRewardedAtBottomSetter : DebugIntSetter
{
    private RemoteConfigOverrides? _overrides;

    public override string What => "rewarded_button_at_the_bottom";

    public override (long Min, long Max) Bounds => (0, 1);

    [Inject]
    internal void Construct(RemoteConfigOverrides overrides) => _overrides = overrides;

    /// <summary>
    /// Does nothing while no store has been injected; otherwise the value goes in under the
    /// button's key.
    /// </summary>
    protected override void Write(int value) => _overrides?.Set(RemoteConfigKeys.RewardedButtonAtTheBottom, value);
}

using Engine.Core;
using Engine.Di;
using Halvrick.Commands;
using Halvrick.Core.Levels;

namespace Halvrick.UI;

/// <summary>
/// The switch between the regular levels and the boss level: it acts while the boss is open or a boss
/// level is being played, and does nothing while the boss is still locked.
/// </summary>
public sealed class BossButton : Behaviour
{
    [Inject(Optional = true)]
    private BossLevelWatcher? _bossLevelWatcher = null;

    [Inject(Optional = true)]
    private CommandExecutor? _commands = null;

    /// <summary>Authored: runs the command that switches to or from the boss level.</summary>
    public Action<CommandExecutor>? SwitchBoss { get; set; }

    /// <summary>Authored: the look of a locked boss, shown while the button cannot act.</summary>
    public GameObject? LockedLook { get; set; }

    /// <summary>Authored: true for the way back from a boss level (shown only there), false for the way to the boss (shown only on regular levels).</summary>
    public bool IsReturn { get; set; }

    public bool CanSwitch => _bossLevelWatcher is { } watcher && (watcher.IsBossOpen || watcher.IsCurrentBossLevel);

    public void LoadLevel()
    {
        if (CanSwitch && _commands is { } commands)
        {
            SwitchBoss?.Invoke(commands);
        }
    }

    public void UpdateState()
    {
        var onBoss = _bossLevelWatcher?.IsCurrentBossLevel ?? false;
        var show = SwitchBoss is not null && (_bossLevelWatcher?.HasBossLevels ?? false) && onBoss == IsReturn;
        if (GameObject.ActiveSelf != show)
        {
            GameObject.SetActive(show);
        }

        LockedLook?.SetActive(!CanSwitch);
    }

    protected override void Start() => UpdateState();
}

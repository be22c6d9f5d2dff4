using Engine.Core;
using Engine.Di;
using Halvrick.Core.Levels;

namespace Halvrick.Monster;

/// <summary>Shows the boss level's power panel on a boss level and the regular one otherwise.</summary>
public sealed class PowerPanel : Behaviour
{
    [Inject]
    private BossLevelWatcher _bossLevelWatcher = null!;

    public GameObject? RegularLevelPowerPanel { get; set; }

    public GameObject? BossLevelPowerPanel { get; set; }

    protected override void OnEnable()
    {
        var isBoss = _bossLevelWatcher.IsCurrentBossLevel;
        BossLevelPowerPanel?.SetActive(isBoss);
        RegularLevelPowerPanel?.SetActive(!isBoss);
    }
}

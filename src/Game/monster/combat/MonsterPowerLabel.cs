using System.Globalization;
using Engine.Core;
using Engine.Di;
using Engine.UI;
using Halvrick.Core.Levels;

namespace Halvrick.Monster;

/// <summary>The current regular level's monster combat power on a screen; a monster without power shows no label.</summary>
public sealed class MonsterPowerLabel : Behaviour
{
    [Inject]
    private LevelChanger _levelChanger = null!;

    public Text? CombatPowerTextLabel { get; set; }

    protected override void OnEnable()
    {
        var levels = _levelChanger.GetNextLevels(1, includeCurrent: true);
        var power = levels.Length > 0 ? (int)levels[0].MonsterCombatPower : 0;
        if (CombatPowerTextLabel is { } label)
        {
            label.Value = power.ToString(CultureInfo.InvariantCulture);
        }

        if (power == 0)
        {
            GameObject.SetActive(false);
        }
    }
}

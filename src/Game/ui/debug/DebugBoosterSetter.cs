using Engine.Di;
using Engine.UI;
using Halvrick.Vehicles;

namespace Halvrick.Meta.DebugMenu;

/// <summary>Sets how many of one bonus the player holds (saved). A bonus the player's record lacks is refused.</summary>
public sealed class DebugBoosterSetter : DebugIntSetter
{
    public const int MaxAmount = 999;

    private PlayerBonusesData? _playerBonusesData;
    private Dropdown? _listened;
    private string[] _ids = [];

    /// <summary>The id of the bonus to set.</summary>
    public string BonusId { get; set; } = string.Empty;

    /// <summary>Picks <see cref="BonusId"/> among the bonuses the player's record holds.</summary>
    public Dropdown? BonusChooser { get; set; }

    public override string What => $"the stock of {BonusId}";

    public override (long Min, long Max) Bounds => (0, MaxAmount);

    [Inject]
    internal void Construct(PlayerBonusesData playerBonusesData) => _playerBonusesData = playerBonusesData;

    protected override void OnStart()
    {
        var ids = _playerBonusesData?.Bonuses.Select(b => b.Id).ToArray() ?? [];
        if (BonusId.Length == 0 && ids.Length > 0)
        {
            BonusId = ids[0];
        }

        if (BonusChooser is { IsAlive: true } chooser)
        {
            _ids = ids;
            DebugChooserNames.Attach(chooser, sdk => ids.Select(id => DebugChooserNames.Bonus(id, sdk)));
            chooser.SetValueWithoutNotify(Math.Max(0, Array.IndexOf(ids, BonusId)));
            chooser.OnValueChanged.AddListener(OnBonusChosen);
            _listened = chooser;
        }
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        _listened?.OnValueChanged.RemoveListener(OnBonusChosen);
        _listened = null;
    }

    protected override bool CanWrite(out string why)
    {
        why = $"the player's record holds no bonus \"{BonusId}\"";
        return _playerBonusesData is { } data && data.TryFindBonusData(BonusId, out _);
    }

    protected override void Write(int value)
    {
        if (_playerBonusesData is { } data && data.TryFindBonusData(BonusId, out var bonus))
        {
            bonus.Amount = value;
            data.SaveData();
        }
    }

    private void OnBonusChosen(int index)
    {
        // The entries are the bonuses' names in the current language; the ids stand in the same order.
        if (index >= 0 && index < _ids.Length)
        {
            BonusId = _ids[index];
        }
    }
}

namespace Halvrick.Monster;

/// <summary>The ordered attacks of a level or boss.</summary>
public sealed class AttackCollection
{
    private readonly List<AttackConfig> _attackConfigs;

    public AttackCollection()
        : this([])
    {
    }

    public AttackCollection(IEnumerable<AttackConfig> configs) => _attackConfigs = [.. configs];

    public IReadOnlyList<AttackConfig> AttackConfigs => _attackConfigs;

    public int Count => _attackConfigs.Count;
}

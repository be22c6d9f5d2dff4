namespace Halvrick.Monster;

/// <summary>The ordered attacks of a level or boss.</summary>
public sealed class AttackCollection
{
    private readonly List<AttackConfig> _attackConfigs;

    public AttackCollection()
        : this([])
    {
    }

    /// <summary>Also how the levels' data gives its attacks, as "AttackConfigs".</summary>
    [Newtonsoft.Json.JsonConstructor]
    public AttackCollection(IEnumerable<AttackConfig>? attackConfigs) => _attackConfigs = [.. attackConfigs ?? []];

    public IReadOnlyList<AttackConfig> AttackConfigs => _attackConfigs;

    public int Count => _attackConfigs.Count;
}

/*
 * Holds lane patterns in authored order and hands them out by index or by a random draw; both ways
 * throw when there is no pattern to give.
 */
using Engine.Mathematics;

namespace Halvrick.Monster;

/// <summary>The authored lane patterns an attack walks through or draws from.</summary>
public sealed class AttackPatternCollection
{
    private List<AttackPattern> _patterns = [];

    public AttackPatternCollection()
    {
    }

    public AttackPatternCollection(IEnumerable<AttackPattern> patterns) => _patterns = [.. patterns];

    public List<AttackPattern> Patterns
    {
        get => _patterns;
        // Keeps the list it is given, unlike the constructor, which copies; null becomes an empty
        // list so that Count and the lookups still work.
        set => _patterns = value ?? [];
    }

    public int Count => _patterns.Count;

    public AttackPattern GetByIndex(int index)
    {
        if (index < 0 || index >= _patterns.Count)
        {
            throw new IndexOutOfRangeException("Attack pattern out of range.");
        }

        return _patterns[index];
    }

    /// <summary>Any of the patterns, the last one included.</summary>
    public AttackPattern GetRandomPattern(RandomSource? random = null)
    {
        if (_patterns.Count == 0)
        {
            throw new ArgumentOutOfRangeException(nameof(Patterns), "The pattern collection is empty.");
        }

        // The upper bound is exclusive: three patterns give an index from 0 to 2.
        return _patterns[(random ?? RandomSource.Shared).Range(0, _patterns.Count)];
    }
}

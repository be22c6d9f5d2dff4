namespace Halvrick.Utils;

/// <summary>
/// Draws outcome indices in proportion to their weights, either independently or from a bag that
/// gives each outcome once per cycle and refills when it runs empty.
/// </summary>
public sealed class DiscreteRandom
{
    private readonly int _outcomesNumber;
    private readonly RandomMode _randomMode;
    private readonly System.Random _random;
    private readonly Outcome[] _outcomes;
    private readonly Dictionary<Outcome, int> _indexFromOutcome;
    private readonly List<Outcome> _possibleOutcomes;
    private readonly Func<int> _draw;
    private bool _isNoPossible;

    /// <summary>Seeded from the engine's shared random source, so draws made together are not alike.</summary>
    public DiscreteRandom(int outcomesNumber, RandomMode randomMode)
        : this(outcomesNumber, randomMode, Engine.Mathematics.RandomSource.Shared.Range(int.MinValue, int.MaxValue))
    {
    }

    public DiscreteRandom(int outcomesNumber, RandomMode randomMode, int seed)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(outcomesNumber);
        _outcomesNumber = outcomesNumber;
        _randomMode = randomMode;
        _outcomes = new Outcome[outcomesNumber];
        _indexFromOutcome = new Dictionary<Outcome, int>(outcomesNumber);
        _possibleOutcomes = new List<Outcome>(outcomesNumber);
        for (var i = 0; i < outcomesNumber; i++)
        {
            var outcome = new Outcome();
            _outcomes[i] = outcome;
            _indexFromOutcome[outcome] = i;
            _possibleOutcomes.Add(outcome);
        }

        _isNoPossible = _possibleOutcomes.Count == 0;
        _random = new System.Random(seed);
        _draw = randomMode switch
        {
            RandomMode.NonRepetitive => NextWithoutRepetition,
            RandomMode.Repetitive => NextWithRepetition,
            _ => throw new ArgumentOutOfRangeException(nameof(randomMode), randomMode, null),
        };
    }

    public int OutcomesNumber => _outcomesNumber;

    public RandomMode Mode => _randomMode;

    /// <summary>How many times an outcome may be drawn in one cycle before it leaves the bag.</summary>
    public int MaxPicksInSet { get; set; } = 1;

    public void SetWeight(int index, float weight)
    {
        CheckIndex(index);
        _outcomes[index].Weight = weight;
    }

    public void SetWeights(float[] weights)
    {
        if (weights.Length != _outcomesNumber)
        {
            throw new ArgumentException("Weights length must be equal to outcomes number.", nameof(weights));
        }

        for (var i = 0; i < weights.Length; i++)
        {
            _outcomes[i].Weight = weights[i];
        }
    }

    public void ExcludeOutcome(int index)
    {
        CheckIndex(index);
        var outcome = _outcomes[index];
        outcome.IsExcluded = true;
        _possibleOutcomes.Remove(outcome);
        Refill();
    }

    public void IncludeOutcome(int index)
    {
        CheckIndex(index);
        var outcome = _outcomes[index];
        outcome.IsExcluded = false;
        if (!_possibleOutcomes.Contains(outcome))
        {
            _possibleOutcomes.Add(outcome);
        }

        Refill();
    }

    /// <summary>The index of the drawn outcome, or -1 when every outcome is excluded.</summary>
    public int Next() => _isNoPossible ? -1 : _draw();

    private int NextWithRepetition() => _indexFromOutcome[_possibleOutcomes[PickFromBag()]];

    private int NextWithoutRepetition()
    {
        var k = PickFromBag();
        var outcome = _possibleOutcomes[k];
        outcome.PickTimes++;
        // At or above, not only equal: an outcome included again mid-cycle keeps its count and
        // would otherwise never leave the bag, starving every refill.
        if (outcome.PickTimes >= MaxPicksInSet)
        {
            _possibleOutcomes.RemoveAt(k);
        }

        Refill();
        return _indexFromOutcome[outcome];
    }

    private int PickFromBag()
    {
        var total = 0f;
        foreach (var outcome in _possibleOutcomes)
        {
            total += outcome.Weight;
        }

        var r = (float)_random.NextDouble();
        var s = 0f;
        for (var k = 0; k < _possibleOutcomes.Count; k++)
        {
            var w = _possibleOutcomes[k].Weight;
            // A zero total makes both bounds NaN, so nothing matches and entry 0 is taken below.
            if (s / total <= r && r < (s + w) / total)
            {
                return k;
            }

            s += w;
        }

        return 0;
    }

    private void Refill()
    {
        if (_possibleOutcomes.Count == 0)
        {
            foreach (var outcome in _outcomes)
            {
                if (!outcome.IsExcluded)
                {
                    outcome.PickTimes = 0;
                    _possibleOutcomes.Add(outcome);
                }
            }
        }

        _isNoPossible = _possibleOutcomes.Count == 0;
    }

    private void CheckIndex(int index)
    {
        // Negative indices get the same clear error rather than an array fault.
        if (index < 0 || index >= _outcomesNumber)
        {
            throw new ArgumentException("Index is out of range.", nameof(index));
        }
    }
}

using Engine.Mathematics;

namespace Halvrick.Monster;

/// <summary>Rows of lanes to hit, row 0 nearest the start of the attack area.</summary>
public sealed class AttackPattern
{
    private List<FieldRow> _field = [];

    public AttackPattern()
    {
    }

    public AttackPattern(IEnumerable<FieldRow> rows) => _field = [.. rows];

    public IReadOnlyList<FieldRow> Minefield => _field;

    /// <summary>The authored rows; a missing list in the data reads as none.</summary>
    public List<FieldRow> Field
    {
        get => _field;
        set => _field = value ?? [];
    }

    public static AttackPattern CreateRandomPattern(int rows, RandomSource? random = null)
    {
        var pattern = new AttackPattern();
        for (var i = 0; i < rows; i++)
        {
            pattern._field.Add(FieldRow.CreateRandom(random));
        }

        return pattern;
    }

    public void SetMinefieldList(IEnumerable<FieldRow> rows) => _field = [.. rows];
}

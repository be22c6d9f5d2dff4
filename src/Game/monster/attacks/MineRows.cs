/*
 * Holds one shared FieldRow per lane combination, which FieldRow.CreateRandom draws from by index.
 */
namespace Halvrick.Monster;

/// <summary>The eight rows, named by their lanes left, centre, right: X hit, O free.</summary>
public static class MineRows
{
    public static readonly FieldRow OOO = new(false, false, false);
    public static readonly FieldRow OOX = new(false, false, true);
    public static readonly FieldRow OXO = new(false, true, false);
    public static readonly FieldRow OXX = new(false, true, true);
    public static readonly FieldRow XOO = new(true, false, false);
    public static readonly FieldRow XOX = new(true, false, true);
    public static readonly FieldRow XXO = new(true, true, false);
    public static readonly FieldRow XXX = new(true, true, true);

    /// <summary>
    /// Must stay below the fields, as static initialisers run in textual order; XXX must stay last,
    /// because CreateRandom draws only indexes 0 to 6.
    /// </summary>
    public static IReadOnlyList<FieldRow> AllRows { get; } = [OOO, OOX, OXO, OXX, XOO, XOX, XXO, XXX];
}

namespace Halvrick.Utils;

/// <summary>One outcome of a <see cref="DiscreteRandom"/>: its weight and its standing in the current cycle.</summary>
public sealed class Outcome
{
    public float Weight { get; set; } = 1f;

    /// <summary>Draws of this outcome in the current cycle.</summary>
    public int PickTimes { get; set; }

    public bool IsExcluded { get; set; }
}

using System.Globalization;
using Engine.Core;

namespace Halvrick.Vehicles;

/// <summary>A number series for tuning tables: arithmetic (start + step × index) or geometric (start × step^index).</summary>
public sealed class Progression
{
    private const int ExampleCount = 15;

    public ProgressionType ProgressionType { get; set; }

    public float InitialValue { get; set; }

    public float StepModifier { get; set; }

    public bool IsGeometricStrategy => ProgressionType == ProgressionType.Geometric;

    public float Evaluate(int index) => IsGeometricStrategy
        ? InitialValue * MathF.Pow(StepModifier, index)
        : InitialValue + (StepModifier * index);

    /// <summary>Logs the first entries as one line, for a designer tuning the series.</summary>
    public void PrintExampleToConsole() =>
        Log.Info(string.Join("\n", Enumerable.Range(0, ExampleCount).Select(i => string.Format(CultureInfo.InvariantCulture, "[{0}]: {1}", i, Evaluate(i)))));
}

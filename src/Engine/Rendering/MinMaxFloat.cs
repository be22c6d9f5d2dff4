using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>A value drawn between two constants (the same constant twice for a fixed value).</summary>
public readonly record struct MinMaxFloat(float Min, float Max)
{
    public MinMaxFloat(float constant)
        : this(constant, constant)
    {
    }

    public float Constant => Max;

    public static implicit operator MinMaxFloat(float constant) => new(constant);

    public float Evaluate(RandomSource random) => Min == Max ? Min : random.Range(Min, Max);
}

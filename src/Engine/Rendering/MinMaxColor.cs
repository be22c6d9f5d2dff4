using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>A colour drawn between two colours (the same twice for a fixed colour).</summary>
public readonly record struct MinMaxColor(ColorF Min, ColorF Max)
{
    public MinMaxColor(ColorF constant)
        : this(constant, constant)
    {
    }

    public ColorF Color => Max;

    public static implicit operator MinMaxColor(ColorF constant) => new(constant);

    public static implicit operator MinMaxColor(Color32 constant) => new(constant.ToColor());

    public ColorF Evaluate(RandomSource random) => Min == Max ? Min : ColorF.Lerp(Min, Max, random.Value);
}

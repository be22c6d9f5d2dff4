using Engine.Mathematics;

namespace Halvrick.Core.Levels;

/// <summary>A jump ramp on the road: where it starts along the track, how long and high it is and how much of the road's width it takes.</summary>
public sealed record TrackRamp
{
    /// <summary>Metres along the track where the ramp starts to rise.</summary>
    public float Distance { get; init; }

    public float Length { get; init; } = 8f;

    public float Height { get; init; } = 1.5f;

    /// <summary>Share of the road's width, centred on it.</summary>
    public float WidthFraction { get; init; } = 0.7f;

    public Color32 Color { get; init; } = new(246, 196, 60);
}

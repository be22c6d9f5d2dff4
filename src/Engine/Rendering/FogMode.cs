namespace Engine.Rendering;

/// <summary>How fog thickens with distance. The numbers are the ones authored content stores.</summary>
public enum FogMode
{
    Linear = 1,
    Exponential = 2,
    ExponentialSquared = 3,
}

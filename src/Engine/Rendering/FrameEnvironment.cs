using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>The render settings as one frame uses them: ambient from above, the side and below (already scaled), fog and sky.</summary>
public readonly record struct FrameEnvironment(
    ColorF AmbientSky,
    ColorF AmbientEquator,
    ColorF AmbientGround,
    bool Fog,
    FogMode FogMode,
    ColorF FogColor,
    float FogStart,
    float FogEnd,
    float FogDensity,
    ColorF SkyTop,
    ColorF SkyHorizon);

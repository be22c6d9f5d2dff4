using Engine.Core;
using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>A world's ambient light, fog and sky. Levels apply their own when they load.</summary>
public sealed class RenderSettings
{
    /// <summary>The settings of the current world.</summary>
    public static RenderSettings Current => RenderModule.Of(World.Current).Settings;

    public AmbientMode AmbientMode { get; set; } = AmbientMode.Flat;

    public float AmbientIntensity { get; set; } = 1f;

    /// <summary>The flat ambient colour, and the sky colour of the trilight.</summary>
    public ColorF AmbientSkyColor { get; set; } = new(0.4f, 0.42f, 0.48f);

    public ColorF AmbientEquatorColor { get; set; } = new(0.3f, 0.32f, 0.36f);

    public ColorF AmbientGroundColor { get; set; } = new(0.18f, 0.17f, 0.16f);

    /// <summary>The same as <see cref="AmbientSkyColor"/>.</summary>
    public ColorF AmbientLight
    {
        get => AmbientSkyColor;
        set => AmbientSkyColor = value;
    }

    public bool Fog { get; set; }

    public FogMode FogMode { get; set; } = FogMode.Linear;

    public ColorF FogColor { get; set; } = new(0.5f, 0.5f, 0.5f);

    public float FogStartDistance { get; set; }

    public float FogEndDistance { get; set; } = 300f;

    public float FogDensity { get; set; } = 0.01f;

    /// <summary>The colour straight up.</summary>
    public ColorF SkyTopColor { get; set; } = new(0.25f, 0.48f, 0.85f);

    /// <summary>The colour at the horizon and below it.</summary>
    public ColorF SkyHorizonColor { get; set; } = new(0.75f, 0.85f, 0.95f);

    /// <summary>
    /// The resource address of the cube map that reflections take in place of the sky; none for the sky.
    /// Kept with the rest of the look so a level's choice is in place once the renderer draws reflections.
    /// </summary>
    public string? CustomReflectionCubemap { get; set; }

    /// <summary>A "Sky" material whose "_TopColor" and "_HorizonColor" replace the two sky colours.</summary>
    public Material? Skybox { get; set; }

    /// <summary>What the frame gets: the sky colours resolved and the ambient scaled by its intensity.</summary>
    public FrameEnvironment Snapshot()
    {
        var top = SkyTopColor;
        var horizon = SkyHorizonColor;
        if (Skybox is { } sky)
        {
            if (sky.HasProperty("_TopColor"))
            {
                top = sky.GetColor("_TopColor");
            }

            if (sky.HasProperty("_HorizonColor"))
            {
                horizon = sky.GetColor("_HorizonColor");
            }
        }

        var k = MathF.Max(0f, AmbientIntensity);
        var skyAmbient = AmbientSkyColor * k;
        var equator = AmbientEquatorColor * k;
        var ground = AmbientGroundColor * k;
        switch (AmbientMode)
        {
            case AmbientMode.Flat:
            case AmbientMode.Custom:
                equator = ground = skyAmbient;
                break;
            case AmbientMode.Skybox:
                skyAmbient = top * k;
                equator = horizon * k;
                ground = horizon * (0.5f * k);
                break;
        }

        return new FrameEnvironment(
            skyAmbient.WithAlpha(1f),
            equator.WithAlpha(1f),
            ground.WithAlpha(1f),
            Fog,
            FogMode,
            FogColor,
            FogStartDistance,
            FogEndDistance,
            FogDensity,
            top,
            horizon);
    }
}

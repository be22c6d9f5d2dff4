using Engine.Mathematics;
using Engine.Rendering;
using Newtonsoft.Json;

namespace Halvrick.Utils;

/// <summary>
/// A flat, fog-free look for screens that show a vehicle over the level (the shop, the vehicle offers):
/// <see cref="Apply"/> remembers the fog density, ambient mode and ambient sky colour and puts the authored
/// colour in their place; <see cref="Restore"/> puts the remembered three back.
/// </summary>
public sealed class RenderSettingsModifier
{
    [JsonProperty("ambientColor")]
    public ColorF AmbientColor { get; set; } = new(1f, 1f, 1f);

    private float _restorefogDensity;
    private ColorF _restoreSkyColor;
    private AmbientMode _restoreAmbientMode;
    private bool _applied;

    /// <summary>Changes the given settings, or the current world's when none are given.</summary>
    public void Apply(RenderSettings? settings = null)
    {
        settings ??= RenderSettings.Current;
        _restorefogDensity = settings.FogDensity;
        _restoreAmbientMode = settings.AmbientMode;
        _restoreSkyColor = settings.AmbientSkyColor;
        settings.FogDensity = 0f;
        settings.AmbientMode = AmbientMode.Flat;
        settings.AmbientSkyColor = AmbientColor;
        _applied = true;
    }

    /// <summary>Puts back what the last <see cref="Apply"/> found; nothing before any, so a stray restore cannot black out the scene.</summary>
    public void Restore(RenderSettings? settings = null)
    {
        if (!_applied)
        {
            return;
        }

        _applied = false;
        settings ??= RenderSettings.Current;
        settings.FogDensity = _restorefogDensity;
        settings.AmbientMode = _restoreAmbientMode;
        settings.AmbientSkyColor = _restoreSkyColor;
    }
}

using Engine.Rendering;

namespace Halvrick.Vehicles;

/// <summary>An authored table of custom camera blends (a file under "vehicles/cameras/").</summary>
public sealed class CameraBlendsData
{
    public List<CameraBlendData> Blends { get; set; } = [];

    /// <summary>The brain's table: entries in authored order; a negative time counts as a cut.</summary>
    public CameraBlendSettings ToSettings()
    {
        var settings = new CameraBlendSettings();
        foreach (var blend in Blends ?? [])
        {
            if (blend is null)
            {
                continue;
            }

            settings.Add(
                CameraBlendData.CameraName(blend.From),
                CameraBlendData.CameraName(blend.To),
                new CameraBlendDefinition(blend.Style, float.IsFinite(blend.Time) ? MathF.Max(0f, blend.Time) : 0f));
        }

        return settings;
    }
}

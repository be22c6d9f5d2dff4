using Engine.Content;
using Engine.Core;
using Newtonsoft.Json;

namespace Halvrick.Vehicles.Templates;

/// <summary>
/// Puts every catalogue tier's template at the resource path the catalogue names, built from the model
/// description the content builder wrote for it ("models/" + that path + "/vehicle.json"). A tier whose
/// description is missing or unreadable is logged and left without a template.
/// </summary>
public static class VehicleTemplateCatalogue
{
    public const string ModelFolder = "models/";

    public const string ModelName = "/vehicle";

    /// <summary>Registers the templates of every tier of <paramref name="catalogue"/>; returns how many.</summary>
    public static int Register(Resources resources, VehiclesData catalogue)
    {
        ArgumentNullException.ThrowIfNull(resources);
        ArgumentNullException.ThrowIfNull(catalogue);
        var registered = 0;
        foreach (var config in catalogue.CarConfigs)
        {
            foreach (var tier in config.Tiers)
            {
                if (tier.Template is not { Path.Length: > 0 } template)
                {
                    continue;
                }

                if (LoadModel(resources, template.Path) is { } model)
                {
                    resources.Register(template.Path, new VehicleTierTemplate($"{config.Id} tier {model.Tier}", model, resources));
                    registered++;
                }
            }
        }

        return registered;
    }

    /// <summary>The model description behind a template path; null, logged, when absent or broken.</summary>
    public static VehicleModel? LoadModel(Resources resources, string templatePath)
    {
        ArgumentNullException.ThrowIfNull(resources);
        var path = ModelFolder + templatePath.Trim('/') + ModelName;
        if (!resources.TryLoad<TextAsset>(path, out var text))
        {
            Log.Error($"The vehicle template '{templatePath}' has no model description at '{path}'.");
            return null;
        }

        try
        {
            return VehicleModel.Parse(text.Text);
        }
        catch (JsonException e)
        {
            Log.Error($"The vehicle model description '{path}' cannot be read ({e.Message}); '{templatePath}' gets no template.");
            return null;
        }
    }
}

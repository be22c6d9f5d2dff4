using Engine.Content;
using Engine.Core;
using Engine.Physics;

namespace Halvrick.Core.Levels;

/// <summary>The physics layers the level templates put their objects on.</summary>
public static class LevelLayers
{
    /// <summary>The monster's clusters.</summary>
    public const int Monster = 3;

    /// <summary>The road, its ramps and its side walls: the layer the vehicles' ground ray looks for.</summary>
    public const int Track = 0;

    /// <summary>The ground around the monster: touching it ends the race.</summary>
    public const int FinishGround = 9;

    /// <summary>The scenery beside the track: ground, hills and props.</summary>
    public const int Scenery = 11;

    /// <summary>The shield bubble's layer when the authored names do not say otherwise.</summary>
    public const int Shield = 12;

    /// <summary>The name the monster's attacks know the shield's layer by.</summary>
    public const string ShieldName = "Shield";

    /// <summary>Where the authored layer names live among the resources.</summary>
    public const string NamesPath = "levels/LayerNames";

    private static readonly IReadOnlyDictionary<int, string> BuiltInNames = new Dictionary<int, string>
    {
        [FinishGround] = "FinishGround",
        [Scenery] = "Scenery",
        [Shield] = ShieldName,
    };

    /// <summary>The layer named "Shield", or <see cref="Shield"/> while no layer carries that name.</summary>
    public static int ShieldLayer => Layers.NameToLayer(ShieldName) is var layer and >= 0 ? layer : Shield;

    /// <summary>
    /// Names the game's layers from the authored file (a map from layer number to name); without it, or for a
    /// bad entry, the built-in names stand (logged). The engine's own names of layers 0 to 5 are kept.
    /// </summary>
    public static void NameLayers(Resources? resources)
    {
        var names = new Dictionary<int, string>(BuiltInNames);
        if (resources is not null)
        {
            if (resources.TryLoad<Dictionary<string, string>>(NamesPath, out var authored))
            {
                foreach (var (key, name) in authored)
                {
                    if (!int.TryParse(key, out var layer) || layer is <= 5 or >= Layers.Count || string.IsNullOrWhiteSpace(name))
                    {
                        Log.Warning($"The layer name \"{key}\": \"{name}\" in {NamesPath} is no game layer (6 to 31 with a name); it is left out.");
                        continue;
                    }

                    names[layer] = name;
                }
            }
            else
            {
                Log.Warning($"The layer names \"{NamesPath}\" could not be read; the built-in names apply.");
            }
        }

        foreach (var (layer, name) in names)
        {
            if (layer > 5)
            {
                Layers.SetName(layer, name);
            }
        }
    }
}

using Engine.Content;
using Engine.Core;
using Engine.Physics;
using Halvrick.Kestrun;

namespace Halvrick.Vehicles.Garage;

/// <summary>
/// The display copy of a vehicle for the garage's stand: the tier's template without anything that drives,
/// destroys, follows a track, sounds, puffs its exhaust or carries bonuses, and without mesh colliders. It is a plain copy:
/// nothing in it is injected, so none of the level's services reach it.
/// </summary>
public sealed class VehicleFactory(Resources resources, World world)
{
    private readonly ContentResourceLoader _loader = new(resources);

    public GameObject Create(VehicleConfig config, int tier, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(config);
        if (tier < 0 || tier >= config.Tiers.Length)
        {
            throw new ArgumentOutOfRangeException(nameof(tier), tier, $"\"{config.Id}\" has {config.Tiers.Length} tiers.");
        }

        var template = config.Tiers[tier].Template?.GetTemplate(_loader)
            ?? throw new InvalidOperationException($"Tier {tier} of \"{config.Id}\" has no template to copy.");
        return template.Instantiate(parent, Strip, world);
    }

    /// <summary>Stripped before the copy wakes, so no driving or sound component ever runs on the stand.</summary>
    private static void Strip(GameObject root)
    {
        DestroyOnRoot<VehicleController>(root);
        DestroyOnRoot<VoxelsDestructionCollider>(root);
        DestroyOnRoot<VehicleSounds>(root);

        // The exhaust follows the race's phases from the vehicle's own container, which a display copy has
        // not: on the stand its pipes stay quiet.
        foreach (var exhaust in root.GetComponentsInChildren<CarExhaust>(includeInactive: true))
        {
            GameObject.DestroyImmediate(exhaust);
        }
        foreach (var provider in root.GetComponents<Component>().Where(c => c is ISplineProvider).ToArray())
        {
            GameObject.DestroyImmediate(provider);
        }

        foreach (var socket in root.GetComponentsInChildren<Socket>(includeInactive: true))
        {
            GameObject.DestroyImmediate(socket);
        }

        foreach (var collider in root.GetComponentsInChildren<MeshCollider>(includeInactive: true))
        {
            GameObject.DestroyImmediate(collider);
        }
    }

    private static void DestroyOnRoot<T>(GameObject root)
        where T : Component
    {
        if (root.GetComponent<T>() is { } component)
        {
            GameObject.DestroyImmediate(component);
        }
    }
}

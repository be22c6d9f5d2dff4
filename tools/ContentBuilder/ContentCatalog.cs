using Halvrick.ContentBuilder.Monsters;
using Halvrick.ContentBuilder.Props;
using Halvrick.ContentBuilder.TestModels;
using Halvrick.ContentBuilder.Vehicles;

namespace Halvrick.ContentBuilder;

/// <summary>
/// Everything the builder makes. A new model is one design class and one line here; its seed, like
/// everything else about it, lives in the design so the files never change by accident.
/// </summary>
public static class ContentCatalog
{
    public static IReadOnlyList<IModelDesign> Models { get; } =
    [
        new TestBlockDesign(),
        new RockDesign("rock_small", seed: 4101, sizeX: 10, sizeY: 7, sizeZ: 9, mossy: false),
        new RockDesign("rock_medium", seed: 4102, sizeX: 18, sizeY: 12, sizeZ: 15, mossy: true),
        new RockDesign("rock_large", seed: 4103, sizeX: 30, sizeY: 20, sizeZ: 26, mossy: true),
        new CrateDesign("crate", size: 14, plank: 0xC4904E, seed: 4201),
        new CrateDesign("crate_large", size: 22, plank: 0x6E8C3E, seed: 4202),
        new BarrelDesign("barrel_red", colour: 0xC8302A, seed: 4301),
        new BarrelDesign("barrel_blue", colour: 0x2A62C8, seed: 4302),
        new ConeDesign("cone"),
        new AlienDesign("alien_green", skin: 0x6CC24A, tips: 0xFFD23A, seed: 4401),
        new AlienDesign("alien_violet", skin: 0x9A5CD6, tips: 0x5CF2E0, seed: 4402),
    ];

    public static IReadOnlyList<IMonsterDesign> Monsters { get; } =
    [
        new OgreDesign(),
        new CrabDesign(),
        new GolemDesign(),
        new DozerDesign(),
        new BalloonDesign(),
    ];

    /// <summary>The vehicles of the catalogue, each drawn at every one of its tiers.</summary>
    public static IReadOnlyList<IVehicleDesign> Vehicles { get; } =
    [
        new BigFootDesign(),
        new RammerDesign(),
        new JuggernautDesign(),
    ];
}

/*
 * Reads the authored bonus data and turns it into the definition objects the bonus code works
 * with. Load fetches the content by its resource path and falls back to an empty instance;
 * CreateDefinitions then walks the records in order and lets each build its definition, with the
 * class chosen by the Kind text. The starting stock is only carried along as plain records, which
 * the installer filters and passes on.
 */
using System.Numerics;
using Engine.Content;
using Engine.Core;
using Halvrick.Meta.Ads;
using Halvrick.Meta.Bonuses;

namespace Halvrick.Vehicles;

/// <summary>
/// The authored bonus definitions: their numbers from the content file, their devices from
/// <see cref="BonusTemplates"/>. A missing or unreadable file gives no bonuses, with an error in the log.
/// </summary>
public sealed class BonusesContent
{
    public const string ResourcePath = "vehicles/bonuses/Bonuses";

    public StockRecord[]? StartingStock { get; set; }

    public BonusRecord[]? Bonuses { get; set; }

    public static BonusesContent Load(Resources resources)
    {
        ArgumentNullException.ThrowIfNull(resources);
        if (resources.TryLoad<BonusesContent>(ResourcePath, out var content))
        {
            return content;
        }

        Log.Error($"The bonus definitions \"{ResourcePath}\" could not be read; the game has no bonuses");
        // Both lists stay null here, which CreateDefinitions and the installer treat as empty.
        return new BonusesContent();
    }

    /// <summary>The definitions in authored order; a record of an unknown kind or without an id is logged and left out.</summary>
    public BonusDef[] CreateDefinitions()
    {
        var defs = new List<BonusDef>();
        foreach (var record in Bonuses ?? [])
        {
            // A null record is passed over silently; one that Create rejects has been logged
            // there.
            if (record?.Create() is { } def)
            {
                defs.Add(def);
            }
        }

        return [.. defs];
    }

    public sealed class StockRecord
    {
        public string? Id { get; set; }

        public int Amount { get; set; }
    }

    /// <summary>
    /// One flat shape serves all kinds, and Create reads only the values its kind needs. It assigns
    /// Scale, Health and SpinForce explicitly, so the defaults here, not those of the definition
    /// classes, decide what an omitted value becomes.
    /// </summary>
    public sealed class BonusRecord
    {
        public string? Kind { get; set; }

        public string? Id { get; set; }

        public string? NameKey { get; set; }

        public BonusType BonusType { get; set; }

        public int Cost { get; set; }

        public int OpenLevelIndex { get; set; }

        public EAdPlacement AdPlacement { get; set; }

        public Vector4 UIColor { get; set; } = Vector4.One;

        public float NoFireRadius { get; set; }

        public float Scale { get; set; } = 1.1f;

        public int Health { get; set; } = 25;

        public Vector3 SpinForce { get; set; } = new(0f, 5000f, 0f);

        public BonusDef? Create()
        {
            if (string.IsNullOrEmpty(Id))
            {
                Log.Error($"A bonus definition of the kind \"{Kind}\" has no id; it is left out");
                return null;
            }

            var id = Id;
            // The match is exact, case included: "Bomb" is known, while "bomb" falls through to
            // the error below. For the kinds with a device the id also becomes the name of its
            // template.
            BonusDef? def = Kind switch
            {
                "Bomb" => new BombBonusDef { Id = id, NameKey = NameKey ?? string.Empty, BonusType = BonusType, Cost = Cost, OpenLevelIndex = OpenLevelIndex, AdPlacement = AdPlacement, UIColor = UIColor, BombTemplate = BonusTemplates.Bomb(id) },
                "RocketLauncher" => new RocketLauncherBonusDef { Id = id, NameKey = NameKey ?? string.Empty, BonusType = BonusType, Cost = Cost, OpenLevelIndex = OpenLevelIndex, AdPlacement = AdPlacement, UIColor = UIColor, NoFireRadius = NoFireRadius, LauncherTemplate = BonusTemplates.RocketLauncher(id) },
                "Scale" => new ScaleBonusDef { Id = id, NameKey = NameKey ?? string.Empty, BonusType = BonusType, Cost = Cost, OpenLevelIndex = OpenLevelIndex, AdPlacement = AdPlacement, UIColor = UIColor, Scale = Scale },
                "Shield" => new ShieldBonusDef { Id = id, NameKey = NameKey ?? string.Empty, BonusType = BonusType, Cost = Cost, OpenLevelIndex = OpenLevelIndex, AdPlacement = AdPlacement, UIColor = UIColor, Health = Health, Template = BonusTemplates.Shield(id) },
                "Spin" => new SpinBonusDef { Id = id, NameKey = NameKey ?? string.Empty, BonusType = BonusType, Cost = Cost, OpenLevelIndex = OpenLevelIndex, AdPlacement = AdPlacement, UIColor = UIColor, SpinForce = SpinForce },
                _ => null,
            };
            if (def is null)
            {
                Log.Error($"The bonus definition \"{id}\" is of the unknown kind \"{Kind}\"; it is left out");
            }

            return def;
        }
    }
}

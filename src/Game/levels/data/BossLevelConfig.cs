using Engine.Content;
using Engine.Core;
using Halvrick.Meta.Boosters;
using Halvrick.Meta.Content;
using Halvrick.Monster;
using Newtonsoft.Json;

namespace Halvrick.Core.Levels;

/// <summary>One boss level: the level played, its boss values and the regular levels to finish before it opens.</summary>
public sealed class BossLevelConfig
{
    private AttackCollection? _attackCollection;
    private Func<AttackCollection?>? _readTemplateAttacks;

    public LevelConfigProvider? LevelConfigProvider { get; set; }

    public BossConfig BossConfig { get; set; } = new();

    public int LevelsToComplete { get; set; }

    /// <summary>What winning the boss pays, shown as items on its level-end screen; an entry that cannot be read is left out.</summary>
    [JsonProperty(ItemConverterType = typeof(AuthoredKindConverter))]
    public IBoosterOfferContentData?[] Reward { get; set; } = [];

    /// <summary>
    /// The boss's attacks, as the difficulty meter reads them. The boss level's template authors them on its
    /// <see cref="LevelInfo"/>, and they are taken from there (once, on first read) unless the levels data
    /// sets a collection of its own; so a boss's attacks are written down in one place.
    /// </summary>
    public AttackCollection? AttackCollection
    {
        get
        {
            if (_attackCollection is null && _readTemplateAttacks is { } read)
            {
                _readTemplateAttacks = null;
                _attackCollection = read();
            }

            return _attackCollection;
        }

        set
        {
            _attackCollection = value;
            _readTemplateAttacks = null;
        }
    }

    public void AdjustConfig(BossLevelData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        LevelsToComplete = data.LevelsToComplete;
        BossConfig.AdjustConfig(data);
    }

    /// <summary>Lets a boss level without attacks of its own read them from its level's template, through these resources, when first asked.</summary>
    public void UseTemplateAttacks(Resources resources)
    {
        ArgumentNullException.ThrowIfNull(resources);
        if (_attackCollection is null)
        {
            _readTemplateAttacks = () => ReadTemplateAttacks(resources);
        }
    }

    public override string ToString() => LevelConfigProvider?.Name ?? "(boss level without a level)";

    private AttackCollection? ReadTemplateAttacks(Resources resources)
    {
        var path = LevelConfigProvider?.LevelResource;
        if (string.IsNullOrEmpty(path) || !resources.TryLoad<Template>(path, out var template))
        {
            Log.Warning($"Boss level {this}: its template \"{path}\" cannot be read, so it has no attacks to rate");
            return null;
        }

        // A template made in code carries no data to read ahead of a copy; its boss rates as having no attacks.
        return template is DataTemplate data && data.TryReadRootMember(typeof(LevelInfo), nameof(LevelInfo.AttackCollection), out var value)
            ? value as AttackCollection
            : null;
    }
}

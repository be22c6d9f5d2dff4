/*
 * Builds a level's attack spawners and chooses which of them act in a race. Init sorts the
 * monster's origins by attack kind, instantiates and configures a spawner per usable config, and
 * links each spawner to the origins of its kind. SelectAttacks then walks the priorities from high
 * to low and takes the first one whose weighted draw yields an attack. Origins stay occupied until
 * ResetOrigins, so that call belongs between races. Init only adds to the shared collections, so
 * Clear must run before the next level's Init.
 */
using Engine.Core;
using Engine.Di;
using Engine.Mathematics;
using Halvrick.Remote;
using Halvrick.Utils;
using Halvrick.Vehicles;

namespace Halvrick.Monster;

/// <summary>
/// Turns a level's attack collection into live spawners once per level and picks each race's attacks: the
/// highest priority group that can attack wins, one attack of it is drawn by weight without repeating
/// until the group has gone round, and a multi attack brings the multi attacks of its group along. Every
/// chosen attack gets a free origin of its kind on the monster.
/// </summary>
public sealed class AttackStrategy : IDisposable
{
    private readonly IInstantiator _instantiator;
    private readonly DamageConfigProvider _defaultDamage;
    private readonly RemoteAttacksConfigurator _remoteAttacks;
    private readonly World _world;
    private readonly List<BaseMonsterAttackSpawner> _spawners = [];
    /// <summary>
    /// Keyed by Priority, not by Group. A spawner's position in its list is also its outcome number
    /// in _randoms, so the lists must not be reordered after Init.
    /// </summary>
    private readonly Dictionary<int, List<BaseMonsterAttackSpawner>> _spawnersDictionary = [];
    private readonly Dictionary<int, DiscreteRandom> _randoms = [];
    private readonly List<AttackOrigin> _origins = [];
    private readonly Dictionary<MonsterAttackType, List<AttackOrigin>> _originsDictionary = [];
    /// <summary>
    /// Holds only spawners whose kind has origins. Spawners of one kind share the same list and so
    /// compete for its points.
    /// </summary>
    private readonly Dictionary<BaseMonsterAttackSpawner, List<AttackOrigin>> _spawnersWithOrigin = [];
    /// <summary>
    /// Ascending; null until Init has created at least one spawner, which SelectAttacks answers
    /// with an empty selection.
    /// </summary>
    private List<int>? _priorities;

    public AttackStrategy(IInstantiator instantiator, DamageConfigProvider defaultDamage, RemoteAttacksConfigurator remoteAttacks, World world)
    {
        _instantiator = instantiator ?? throw new ArgumentNullException(nameof(instantiator));
        _defaultDamage = defaultDamage ?? throw new ArgumentNullException(nameof(defaultDamage));
        _remoteAttacks = remoteAttacks ?? throw new ArgumentNullException(nameof(remoteAttacks));
        _world = world ?? throw new ArgumentNullException(nameof(world));
    }

    /// <summary>Draws the origins' start points and seeds the groups' draws; tests fix it.</summary>
    public RandomSource Random { get; set; } = RandomSource.Shared;

    public IReadOnlyList<BaseMonsterAttackSpawner> Spawners => _spawners;

    public AttackCollection? Attacks { get; private set; }

    /// <summary>
    /// Considers only the origins found at this moment; one created later takes no part until
    /// another Init.
    /// </summary>
    public void Init(AttackCollection? collection) => Init(collection, _world.Scenes.FindAll<AttackOrigin>());

    /// <summary>Creates the spawners of <paramref name="collection"/> and matches them to <paramref name="origins"/>.</summary>
    public void Init(AttackCollection? collection, IEnumerable<AttackOrigin> origins)
    {
        Attacks = collection;
        foreach (var origin in origins)
        {
            _origins.Add(origin);
            if (!_originsDictionary.TryGetValue(origin.AttackType, out var list))
            {
                _originsDictionary[origin.AttackType] = list = [];
            }

            list.Add(origin);
        }

        CreateSpawners(collection);
        foreach (var spawner in _spawners)
        {
            // The lookup goes by exact class, and a class outside the table is matched to the
            // DeathRay origins.
            var type = AttackTypeUtility.MonsterAttackFromSpawnType(spawner.GetType());
            if (_originsDictionary.TryGetValue(type, out var list))
            {
                _spawnersWithOrigin[spawner] = list;
            }
        }
    }

    public void ResetOrigins()
    {
        foreach (var origin in _origins)
        {
            origin.Reset();
        }
    }

    /// <summary>This race's attacks; empty when no group can attack. <paramref name="forceGroup"/> is not used.</summary>
    public List<BaseMonsterAttackSpawner> SelectAttacks(int forceGroup = -1)
    {
        var selection = new List<BaseMonsterAttackSpawner>();
        if (_priorities is null)
        {
            return selection;
        }

        // The list ascends, so it is read from the end: with priorities 1 and 3, the attacks of 3
        // are tried first and those of 1 only when 3 has none left to draw.
        for (var k = _priorities.Count - 1; k >= 0; k--)
        {
            if (TrySelectFromGroup(_priorities[k], out selection))
            {
                break;
            }
        }

        return selection;
    }

    public void Clear()
    {
        foreach (var spawner in _spawners)
        {
            // A spawner may already have been destroyed elsewhere, so only living ones are
            // destroyed here.
            if (spawner.IsAlive)
            {
                GameObject.Destroy(spawner.GameObject);
            }
        }

        _spawners.Clear();
        _originsDictionary.Clear();
        _spawnersDictionary.Clear();
        _spawnersWithOrigin.Clear();
        _randoms.Clear();
        // The origins belong to the monster: they are forgotten here, neither destroyed nor freed.
        _origins.Clear();
        _priorities = null;
    }

    public void Dispose() => Clear();

    private void CreateSpawners(AttackCollection? collection)
    {
        if (collection is null)
        {
            return;
        }

        foreach (var config in collection.AttackConfigs)
        {
            if (config.SpawnerTemplate is not { } template)
            {
                Log.Warning("An attack of the level's collection has no spawner template; it is left out.");
                continue;
            }

            var root = _instantiator.Instantiate(template);
            var spawner = root.GetComponent<BaseMonsterAttackSpawner>();
            if (spawner is null)
            {
                Log.Warning($"The attack template {template.Name} carries no attack spawner; it is left out.");
                // The rejected instance never enters _spawners, so Clear could not remove it
                // later.
                GameObject.Destroy(root);
                continue;
            }

            spawner.SetPriority(config.Priority);
            spawner.SetWeight(config.Weight);
            spawner.SetGroup(config.Group);
            spawner.SetIsMulti(config.IsMulti);
            var multiplier = _remoteAttacks.GetDamageMul(spawner);
            // Authored damage comes first. Without it, a death ray takes the continuous default
            // and every other kind the single-hit default; the remote multiplier goes along in
            // each case.
            var record = config.Damage ?? (spawner.Kind == AttackSpawnerKind.DeathRay ? _defaultDamage.DefaultContiniousDamage : _defaultDamage.DefaultHitDamage);
            spawner.SetDamageProvider(new AttackDamageDataProvider(record, multiplier));
            spawner.SetAnimationTag(config.AnimationTag);
            spawner.SetCustomEvent(config.CustomEvent);
            if (!_spawnersDictionary.TryGetValue(config.Priority, out var list))
            {
                _spawnersDictionary[config.Priority] = list = [];
            }

            list.Add(spawner);
            _spawners.Add(spawner);
        }

        if (_spawners.Count == 0)
        {
            return;
        }

        _priorities = [.. _spawnersDictionary.Keys.Order()];
        foreach (var priority in _priorities)
        {
            var list = _spawnersDictionary[priority];
            // The seed comes from Random, so a fixed source must be set before Init to make the
            // draws repeatable.
            var random = new DiscreteRandom(list.Count, RandomMode.NonRepetitive, Random.Range(int.MinValue, int.MaxValue));
            for (var i = 0; i < list.Count; i++)
            {
                random.SetWeight(i, list[i].Weight);
            }

            _randoms[priority] = random;
        }
    }

    private bool TrySelectFromGroup(int priority, out List<BaseMonsterAttackSpawner> selection)
    {
        selection = [];
        var list = _spawnersDictionary[priority];
        var random = _randoms[priority];
        for (var i = 0; i < list.Count; i++)
        {
            // Tests whether an origin is still available, not whether it is free. Exclusion is
            // permanent, so an origin merely occupied in this race must not count against the
            // attack.
            if (!HasAvailableOrigin(list[i]))
            {
                // For good: an attack whose origins broke off never comes back in this level.
                random.ExcludeOutcome(i);
            }
        }

        var drawn = random.Next();
        // A negative draw means no outcome is left, and the caller moves on to the next lower
        // priority.
        if (drawn < 0)
        {
            return false;
        }

        var chosen = list[drawn];
        // The drawn attack picks its origin before its partners do. If all its origins are taken
        // it is still selected and keeps the origin it had before.
        if (TryTakeFreeOrigin(chosen, out var origin))
        {
            chosen.SetOrigin(origin);
        }

        selection.Add(chosen);
        if (chosen.IsMulti)
        {
            foreach (var partner in list)
            {
                // Partners come from the same priority list and must also share the Group number.
                // They bypass the weighted draw, so joining here doesn't use up their own turn.
                if (partner == chosen || !partner.IsMulti || partner.Group != chosen.Group || !_spawnersWithOrigin.ContainsKey(partner))
                {
                    continue;
                }

                // Unlike the drawn attack, a partner joins only if it gets an origin of its own.
                // With two origins and three multi attacks of one kind, at most two start
                // together.
                if (TryTakeFreeOrigin(partner, out var partnerOrigin))
                {
                    partner.SetOrigin(partnerOrigin);
                    selection.Add(partner);
                }
            }
        }

        return true;
    }

    private bool HasAvailableOrigin(BaseMonsterAttackSpawner spawner)
    {
        // A spawner whose kind has no origin on the monster has no entry, so it is excluded at the
        // first selection that reaches its priority.
        if (!_spawnersWithOrigin.TryGetValue(spawner, out var origins))
        {
            return false;
        }

        foreach (var origin in origins)
        {
            if (origin.IsAvailable)
            {
                return true;
            }
        }

        return false;
    }

    private bool TryTakeFreeOrigin(BaseMonsterAttackSpawner spawner, out AttackOrigin? origin)
    {
        origin = null;
        if (!_spawnersWithOrigin.TryGetValue(spawner, out var origins) || origins.Count == 0)
        {
            return false;
        }

        // The random start varies the point used from race to race, and the wrap-around still
        // tries each one: with four origins and start 3 the order is 3, 0, 1, 2.
        var start = Random.Range(0, origins.Count);
        for (var k = 0; k < origins.Count; k++)
        {
            var candidate = origins[(start + k) % origins.Count];
            // TryOccupie refuses both taken and broken-off origins and marks the accepted one as
            // taken, so no other attack gets it before ResetOrigins.
            if (candidate.TryOccupie())
            {
                origin = candidate;
                return true;
            }
        }

        return false;
    }
}

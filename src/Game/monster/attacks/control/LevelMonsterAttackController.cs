/*
 * Runs the monster's attacks through a level's life, from load through race start, launch and
 * finish to unload. Track triggers enter at OnAttackTrigger and go by way of SetAttackActive to
 * SwitchSpawner, which starts a spawner without an animation tag at once and queues one with a tag
 * while its wind-up plays. The animation controller's Triggered event later brings the tag back to
 * AttackTriggeredFromAnimation, which starts the queued spawners that carry it. A flag opened at
 * launch and closed at the finish line gates both entries, with claps let past the first. When the
 * level has no attack collection, the attack components found under the level root are reset and
 * switched directly as well.
 */
using Engine.Core;
using Engine.Physics;
using Halvrick.Core.Levels;
using Halvrick.Remote;

namespace Halvrick.Monster;

/// <summary>
/// Owns the level's attacks: has the strategy build them at load and choose them at each race start,
/// switches the chosen ones when the vehicle passes an attack trigger (after the monster's wind-up when the
/// attack has one) and switches everything off at the race's end.
/// </summary>
public sealed class LevelMonsterAttackController : ILevelFlow
{
    private readonly AttackStrategy _attackStrategy;
    private readonly IRemoteGameConfigProvider _remote;
    /// <summary>
    /// Spawners whose wind-up was triggered, each at most once. One with an end trigger stays here
    /// after its attack starts, so that every loop of the wind-up can call it again.
    /// </summary>
    private readonly List<BaseMonsterAttackSpawner> _queuedForAnimationAttack = [];
    /// <summary>
    /// Scratch copy used only inside AttackTriggeredFromAnimation, kept as a field so that no list
    /// is allocated per event.
    /// </summary>
    private readonly List<BaseMonsterAttackSpawner> _started = [];
    private List<IAttackComponent>? _attackComponents;
    private List<BaseMonsterAttackSpawner>? _availableAttacks;
    private MonsterAnimationController? _animationController;
    private bool _areAttackTriggersActive;
    /// <summary>
    /// True when the level was loaded without an attack collection; the components placed in the
    /// level are then driven too.
    /// </summary>
    private bool _isNoConfig;

    public LevelMonsterAttackController(AttackStrategy attackStrategy, IRemoteGameConfigProvider remote)
    {
        _attackStrategy = attackStrategy ?? throw new ArgumentNullException(nameof(attackStrategy));
        _remote = remote ?? throw new ArgumentNullException(nameof(remote));
    }

    /// <summary>
    /// Raised at race start, once for each chosen spawner, with its CustomEvent.
    /// </summary>
    public event Action<string>? AttackSelected;

    public event Action<string>? AttackStarted;

    /// <summary>Handed to the choice, which does not use it.</summary>
    public int ForceAttackGroup { get; set; } = -1;

    public bool AreAttackTriggersActive => _areAttackTriggersActive;

    /// <summary>
    /// Empty, not null, before the first race start and after an unload.
    /// </summary>
    public IReadOnlyList<BaseMonsterAttackSpawner> AvailableAttacks => (IReadOnlyList<BaseMonsterAttackSpawner>?)_availableAttacks ?? [];

    public IReadOnlyList<BaseMonsterAttackSpawner> QueuedForAnimation => _queuedForAnimationAttack;

    public MonsterAnimationController? AnimationController => _animationController;

    public void OnLevelLoaded(LevelFacade level)
    {
        ArgumentNullException.ThrowIfNull(level);
        Load(level.RootObject, level.Monster?.RootObject, level.Info.AttackCollection);
    }

    /// <summary>The load with the level's parts named, so a test can hand them over without a level container.</summary>
    internal void Load(GameObject levelRoot, GameObject? monsterRoot, AttackCollection? collection)
    {
        // Without a monster this stays null, and spawners that need a wind-up then do not start.
        _animationController = monsterRoot?.GetComponentInChildren<MonsterAnimationController>();
        if (_animationController is not null)
        {
            // Undone in OnLevelUnloaded, which knows only the current controller, so each load
            // needs its unload before the next one.
            _animationController.Triggered += AttackTriggeredFromAnimation;
        }

        _attackStrategy.Init(collection);
        _attackComponents = [];
        levelRoot.GetComponentsInChildren(_attackComponents);
        _areAttackTriggersActive = false;
        _isNoConfig = collection is null;
    }

    public void OnLevelUnloaded()
    {
        _attackComponents = null;
        _availableAttacks = null;
        _attackStrategy.Clear();
        if (_animationController is not null)
        {
            _animationController.Triggered -= AttackTriggeredFromAnimation;
            _animationController = null;
        }
    }

    public void OnRaceStart()
    {
        if (_isNoConfig)
        {
            // With neither a collection nor placed components there is nothing to run, so the
            // strategy is not asked to choose.
            if (_attackComponents is not { Count: > 0 } components)
            {
                return;
            }

            foreach (var component in components)
            {
                component.ResetAttack();
            }
        }

        // The last race's spawners are reset before the new choice replaces the list, since after
        // that they could no longer be reached from here.
        if (_availableAttacks is { } previous)
        {
            foreach (var spawner in previous)
            {
                if (spawner is IAttackComponent component)
                {
                    component.ResetAttack();
                }
            }
        }

        _attackStrategy.ResetOrigins();
        _availableAttacks = _attackStrategy.SelectAttacks(ForceAttackGroup);
        foreach (var spawner in _availableAttacks)
        {
            // The list is already assigned, so a listener that reads AvailableAttacks sees the new
            // choice.
            AttackSelected?.Invoke(spawner.CustomEvent);
        }

        _queuedForAnimationAttack.Clear();
        _areAttackTriggersActive = false;
    }

    public void OnRaceLaunch() => _areAttackTriggersActive = true;

    /// <summary>
    /// Only closes the gate. Attacks already running go on until OnRaceFinish, but a wind-up that
    /// reaches its attack moment after the line starts nothing.
    /// </summary>
    public void OnFinishCross() => _areAttackTriggersActive = false;

    /// <summary>
    /// Does the same for a failed and a completed race.
    /// </summary>
    public void OnRaceFinish(bool isFail)
    {
        // Clear the triggers before the end triggers go in: clearing them after would take the end
        // triggers too and leave a looping wind-up playing on into the next race.
        _animationController?.ResetAllTriggers();
        // StopAttackAnimation leaves the queue untouched, so it can be walked here and cleared
        // afterwards.
        foreach (var spawner in _queuedForAnimationAttack)
        {
            StopAttackAnimation(spawner);
        }

        _queuedForAnimationAttack.Clear();
        SetAttackActive(false, MonsterAttackType.Any);
        _areAttackTriggersActive = false;
    }

    public void OnRacePostFinish(bool isLevelCompleted)
    {
    }

    public void OnLevelComplete()
    {
    }

    public void OnLevelRestart()
    {
    }

    /// <summary>A trigger on the track met the vehicle. Claps answer also before the launch and after the finish line.</summary>
    public void OnAttackTrigger(MonsterAttackTrigger trigger, MonsterAttackType type, Collider? other)
    {
        ArgumentNullException.ThrowIfNull(trigger);
        if (type != MonsterAttackType.Clap && !_areAttackTriggersActive)
        {
            return;
        }

        // Read at every trigger, so a changed setting applies from the next one. The value 1 holds
        // back stop triggers as well as start triggers.
        if (_remote.GetGameConfig().AttackDisabled == 1)
        {
            return;
        }

        // A purpose other than StartAttack switches the attack off.
        SetAttackActive(trigger.TriggerPurpose == MonsterAttackTrigger.Purpose.StartAttack, type);
    }

    public void SetAttackActive(bool active, MonsterAttackType type)
    {
        if (_attackComponents is null && _availableAttacks is null)
        {
            return;
        }

        if (_availableAttacks is { } attacks)
        {
            foreach (var spawner in attacks)
            {
                if (spawner is not IAttackComponent component || !AttackTypeUtility.IsAttackMatch(type, spawner))
                {
                    continue;
                }

                SwitchSpawner(spawner, component, active);
            }
        }

        // Placed components are switched directly, with no wind-up and no event raised.
        if (_isNoConfig && _attackComponents is { } components)
        {
            foreach (var component in components)
            {
                if (AttackTypeUtility.IsAttackMatch(type, component))
                {
                    component.SetAttackActive(active);
                }
            }
        }
    }

    public void AttackTriggeredFromAnimation(string tag)
    {
        // A wind-up started before the finish line can still send its event afterwards; it is
        // dropped here.
        if (!_areAttackTriggersActive)
        {
            return;
        }

        // Starting an attack can reach listeners that switch attacks; walk a copy so the queue may change.
        _started.Clear();
        _started.AddRange(_queuedForAnimationAttack);
        foreach (var spawner in _started)
        {
            if (spawner.AnimationTag != tag)
            {
                continue;
            }

            if (spawner is IAttackComponent component)
            {
                component.SetAttackActive(true);
                AttackStarted?.Invoke(spawner.CustomEvent);
            }

            // A missing controller counts as having no end trigger. For a tag "Throw", the spawner
            // stays queued if the animator has a "Throw_END" parameter; otherwise it leaves after
            // this one start.
            if (_animationController?.ContainsEndTrigger(tag) != true)
            {
                _queuedForAnimationAttack.Remove(spawner);
            }
        }

        _started.Clear();
    }

    public void StopAttackAnimation(BaseMonsterAttackSpawner spawner) => _animationController?.StopTriggeredAnimation(spawner.AnimationTag);

    private void SwitchSpawner(BaseMonsterAttackSpawner spawner, IAttackComponent component, bool active)
    {
        var tag = spawner.AnimationTag;
        // No tag means no wind-up to wait for, so the switch takes effect at once.
        if (string.IsNullOrEmpty(tag))
        {
            component.SetAttackActive(active);
            AttackStarted?.Invoke(spawner.CustomEvent);
            return;
        }

        if (active)
        {
            if (_animationController is null)
            {
                // Nothing would ever call the attack back: the monster has no wind-ups to play.
                Log.Warning($"The attack {spawner.Name} has the wind-up \"{tag}\" but the monster has no animation controller; it does not start.");
                return;
            }

            // A second start trigger while the spawner is queued neither replays the wind-up nor
            // queues it twice.
            if (!_queuedForAnimationAttack.Contains(spawner))
            {
                _animationController.TriggerAnimation(tag);
                _queuedForAnimationAttack.Add(spawner);
            }

            return;
        }

        // Only a wind-up with an end trigger can be cut short, so only that one is stopped and
        // taken off the queue here.
        if (_animationController?.ContainsEndTrigger(tag) == true)
        {
            StopAttackAnimation(spawner);
            _queuedForAnimationAttack.Remove(spawner);
        }

        // Reached with or without an end trigger, so an attack already running is switched off
        // either way.
        component.SetAttackActive(false);
    }
}

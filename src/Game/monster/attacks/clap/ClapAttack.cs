using Engine.Animation;
using Engine.Core;
using Engine.Di;
using Engine.Mathematics;
using Engine.Tween;
using Halvrick.Core.Levels;

namespace Halvrick.Monster;

/// <summary>
/// The monster's animated blow: each switch-on while no clap is under way waits a random moment, fires
/// one of its animator triggers and stays busy for a second. What the swing does to the vehicle is the
/// animation's and its striker's business.
/// </summary>
public sealed class ClapAttack : BaseMonsterAttackSpawner, IAttackComponent
{
    /// <summary>How long a clap keeps the attack busy after its trigger.</summary>
    public const float BusySeconds = 1f;

    private LevelFacade? _levelFacade;
    private MonsterFacade? _monsterFacade;
    private Animator? _clapAnimator;
    private TweenHandle _clapSequence;
    private bool _isClapping;

    // One clap is under way at a time, so its trigger and the callbacks that fire it are kept rather than made per clap.
    private string? _pendingTrigger;
    private Animator? _pendingAnimator;
    private Action? _fireTrigger;
    private Action? _endClap;

    public string[] AttackAnimationTriggers { get; set; } = [];

    public float ClapDelaySpread { get; set; }

    public RandomSource Random { get; set; } = RandomSource.Shared;

    public bool IsClapping => _isClapping;

    [Inject]
    public void Construct(LevelFacade? levelFacade = null) => _levelFacade = levelFacade;

    /// <summary>Lets a test or a boss hand the animator over without a level around it.</summary>
    public void SetAnimator(Animator? animator) => _clapAnimator = animator;

    public void SetAttackActive(bool active)
    {
        if (_clapAnimator is null)
        {
            throw new NullReferenceException("Clap animator not assigned.");
        }

        if (AttackAnimationTriggers.Length == 0)
        {
            throw new NullReferenceException("No animation triggers.");
        }

        if (!active || _isClapping)
        {
            return;
        }

        _isClapping = true;
        _pendingTrigger = AttackAnimationTriggers[Random.Range(0, AttackAnimationTriggers.Length)];
        _pendingAnimator = _clapAnimator;
        _fireTrigger ??= () => _pendingAnimator?.SetTrigger(_pendingTrigger!);
        _endClap ??= () => _isClapping = false;
        _clapSequence = TweenRunner.Of(World).Sequence()
            .AppendInterval(Random.Value * ClapDelaySpread)
            .AppendCallback(_fireTrigger)
            .AppendInterval(BusySeconds)
            .AppendCallback(_endClap)
            .SetLink(GameObject)
            .SetRecyclable()
            .Handle;
    }

    /// <summary>
    /// Ends a clap under way along with the busy flag: a swing wound up in the last race must not strike
    /// into the next one.
    /// </summary>
    public void ResetAttack()
    {
        _clapSequence.Kill();
        _clapSequence = default;
        _isClapping = false;
    }

    public override Remote.AttackSpawnerKind Kind => Remote.AttackSpawnerKind.Other;

    protected override void OnEnable()
    {
        _monsterFacade = _levelFacade?.Monster;
        if (_monsterFacade is { } monster)
        {
            _clapAnimator = monster.RootObject.GetComponentInChildren<Animator>();
        }
    }

    protected override void OnDestroy() => ResetAttack();
}

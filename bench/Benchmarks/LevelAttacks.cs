using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Mathematics;
using Game.Testing;
using Halvrick.Core.Levels;
using Halvrick.Monster;

namespace Benchmarks;

/// <summary>
/// Makes a loaded level's monster attack with every kind, whatever the level's own authored attacks: an
/// origin of each kind on the monster, a lane field over the track before it, an animator for the clap,
/// the every-kind collection in place of the level's, and a pulse that switches all attacks off and on
/// again every <see cref="PulseSeconds"/> while the race runs, so the one-shot kinds fire again and again.
/// The damage is slight, so the races run to the monster as they would without attacks.
/// </summary>
internal static class LevelAttacks
{
    public const float PulseSeconds = 1.5f;
    public const float Damage = 0.02f;

    public static bool Arm(LevelFacade level)
    {
        if (!level.FlowManager.TryGetLevelFlowComponent<LevelMonsterAttackController>(out var control) || level.Monster is not { } monster)
        {
            Console.WriteLine("  no attack control or no monster: the race runs without attacks");
            return false;
        }

        var monsterRoot = monster.RootObject;
        var bounds = monster.Parts.Count > 0 ? monster.Parts[0].Transform.Position : monsterRoot.Transform.Position;
        foreach (var kind in EveryAttackKind.Kinds)
        {
            var origin = new GameObject($"{kind} origin", monsterRoot.Transform).AddComponent<AttackOrigin>();
            origin.AttackType = kind;
            origin.Transform.Position = bounds + new Vector3(0f, 6f, -2f);
        }

        if (monsterRoot.GetComponentInChildren<Animator>() is null)
        {
            var controller = new AnimatorController();
            controller.AddParameter(EveryAttackKind.ClapTrigger, AnimatorParameterType.Trigger);
            controller.AddState("Idle");
            controller.DefaultState = "Idle";
            monsterRoot.AddComponent<Animator>().Controller = controller;
        }

        // The lanes: the last stretch of track before the monster, where the vehicle is when the attacks come.
        var monsterAt = monsterRoot.Transform.Position;
        var area = new GameObject("Attack lanes", level.RootObject.Transform).AddComponent<AttackArea>();
        area.Area = Bounds.FromMinMax(new Vector3(monsterAt.X - 5f, 0f, monsterAt.Z - 120f), new Vector3(monsterAt.X + 5f, 0f, monsterAt.Z - 40f));

        control.OnLevelUnloaded();
        control.Load(level.RootObject, monsterRoot, EveryAttackKind.Collection(Damage));
        new GameObject("Attack pulse", level.RootObject.Transform).AddComponent<AttackPulse>().Control = control;
        return true;
    }

    private static int _pulses;
    private static int _shells;
    private static int _mines;
    private static int _balls;
    private static int _spikes;
    private static int _claps;

    /// <summary>What the attacks did over the races, counted at each pulse: proof that they fired.</summary>
    public static string Summary(LevelFacade level)
    {
        var ticks = level.FlowManager.TryGetLevelFlowComponent<LevelMonsterAttackController>(out var control)
            ? control.AvailableAttacks.OfType<DeathRay>().Sum(r => r.TicksStarted)
            : 0;
        return $"attacks: {_pulses} switch-ons of every kind; seen in the air or on the track at the pulses: {_shells} shells, {_mines} mines, "
            + $"{_balls} fire balls, {_spikes} spikes, {_claps} claps under way; {ticks} ray damage ticks in the last level";
    }

    private sealed class AttackPulse : Behaviour
    {
        private float _next;

        public LevelMonsterAttackController? Control { get; set; }

        protected internal override void Update()
        {
            if (Control is not { AreAttackTriggersActive: true } control)
            {
                _next = 0f;
                return;
            }

            _next -= World.Time.DeltaTime;
            if (_next > 0f)
            {
                return;
            }

            _next = PulseSeconds;
            _pulses++;
            foreach (var attack in control.AvailableAttacks)
            {
                switch (attack)
                {
                    case BarrageSpawner b: _shells += b.Projectiles.Count; break;
                    case MinefieldSpawner m: _mines += m.PlacedLandmines.Count; break;
                    case FireBallsSpawner f: _balls += f.LaunchedFireballs.Count; break;
                    case SpikeSpawner k: _spikes += k.Spikes.Count; break;
                    case ClapAttack c when c.IsClapping: _claps++; break;
                }
            }

            control.SetAttackActive(false, MonsterAttackType.Any);
            control.SetAttackActive(true, MonsterAttackType.Any);
        }
    }
}

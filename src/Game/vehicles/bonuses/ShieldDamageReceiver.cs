using System.Numerics;
using Engine.Core;
using Engine.Di;
using Halvrick.Core.Levels;
using Halvrick.Utils;

namespace Halvrick.Vehicles;

/// <summary>
/// The shield around the vehicle: while its object is active the vehicle's own damage logic lets every hit
/// pass, and the monster's attacks and bombs hit this instead. It switches itself off when its health is
/// spent or the finish line is crossed; the processor that attached it destroys it.
/// </summary>
public sealed class ShieldDamageReceiver : Behaviour, IShieldDamageReceiver, IDisposable, IResableBonus
{
    private BaseHealthContainer? _healthHolder;
    private IDamageLogic? _damageLogic;
    private LevelEventsProcessor? _levelEvents;
    private float _lastDamageTime;

    public Template? HitVfxTemplate { get; set; }

    /// <summary>World offset of the hit and the switch-off effects from the shield's position.</summary>
    public Vector3 HitVfxOffset { get; set; }

    public Template? DestroyVfxTemplate { get; set; }

    public float HitVfxCooldown { get; set; } = 0.5f;

    public event Action? Damaged;

    public event Action? Destroyed;

    /// <summary>The race was launched while the shield was up.</summary>
    public bool IsUsed { get; private set; }

    public float CurrentHealth => _healthHolder?.HealthData.CurrentHealth ?? 0f;

    [Inject]
    public void Construct(ShieldHealthContainer healthHolder, ShieldDamageLogic damageLogic, LevelEventsProcessor? levelEvents = null)
    {
        _healthHolder = healthHolder;
        _damageLogic = damageLogic;
        _levelEvents = levelEvents;
    }

    /// <summary>Sets both the current and the maximum health, from the definition that was applied.</summary>
    public void SetHealth(float health)
    {
        _healthHolder ??= new ShieldHealthContainer(new FixedHealth(health));
        _healthHolder.HealthData = new HealthData(health, health);
    }

    /// <summary>For a shield made without a container: the rule it hits by.</summary>
    public void SetDamageLogic(IDamageLogic logic) => _damageLogic = logic;

    public void ReceiveDamage(DamageData damage)
    {
        if (_healthHolder is null || _damageLogic is null)
        {
            Log.Warning($"{Name} was hit before it had its health and damage rule; the hit is lost");
            return;
        }

        var now = World.Time.TimeSinceStart;
        _damageLogic.ApplyDamage(ref _healthHolder.HealthData, damage);
        if (_healthHolder.HealthData.CurrentHealth <= 0f)
        {
            Destroy();
        }

        Damaged.SafeInvoke();
        if (HitVfxTemplate is not null && now - _lastDamageTime > HitVfxCooldown)
        {
            var vfx = HitVfxTemplate.Instantiate(Transform);
            vfx.Transform.Position = Transform.Position + HitVfxOffset;
            _lastDamageTime = now;
        }
    }

    /// <summary>Switches the shield off; the vehicle is no longer covered. The object stays until disposal.</summary>
    public void Destroy()
    {
        if (!GameObject.ActiveSelf)
        {
            return;
        }

        if (DestroyVfxTemplate is not null)
        {
            var vfx = DestroyVfxTemplate.Instantiate(Transform.Parent);
            vfx.Transform.Position = Transform.Position + HitVfxOffset;
        }

        Destroyed.SafeInvoke();
        GameObject.SetActive(false);
    }

    public void Dispose()
    {
        if (IsAlive)
        {
            GameObject.Destroy(GameObject);
        }
    }

    protected override void OnEnable()
    {
        if (_levelEvents is not null)
        {
            _levelEvents.RaceLaunch += OnRaceLaunch;
            _levelEvents.FinishCross += Destroy;
        }
    }

    protected override void OnDisable()
    {
        if (_levelEvents is not null)
        {
            _levelEvents.RaceLaunch -= OnRaceLaunch;
            _levelEvents.FinishCross -= Destroy;
        }
    }

    private void OnRaceLaunch() => IsUsed = true;

    private sealed class FixedHealth(float health) : IHealthDataProvider
    {
        public HealthData HealthData => new(health, health);
    }
}

using Engine.Audio;
using Engine.Core;
using Engine.Di;
using Engine.Physics;
using Halvrick.Sound;

namespace Halvrick.Vehicles;

/// <summary>
/// The vehicle's sound, posted on its root object: the engine tone that follows the speed, the thud of
/// smashing voxels, the impact of ramming the monster fast, and the explosion of a wreck.
/// </summary>
public sealed class VehicleSounds : Behaviour, ICollisionEnterHandler
{
    /// <summary>Least game time, in seconds, between two sounds of one kind.</summary>
    public const float CollisionSoundCooldown = 0.5f;

    /// <summary>Least speed, world units per second, for the monster impact.</summary>
    public const float CollisionSoundMonsterSpeedTreshold = 20f;

    private const int EngineFadeMilliseconds = 1000;

    private Vehicle? _vehicle;
    private IAudioEngine? _audio;
    private float _lastContactSoundTime;
    private float _lastMonsterSoundTime;
    private uint _enginePlayingId;
    private bool _subscribed;

    /// <summary>The vehicle's value in the switch group of car types.</summary>
    public uint CarType { get; set; } = SoundIds.SWITCHES.SW_CAR_TYPE.SWITCH.CAR_TYPE_DEFAULT;

    /// <summary>Contacts with objects on this layer play the destruct sound.</summary>
    public int DestructableLayer { get; set; } = CarCollisionHandler.MonsterLayer;

    public uint EnginePlayingId => _enginePlayingId;

    /// <summary>The container's sound engine; an object built without one sounds through its world's own.</summary>
    private IAudioEngine Sound => _audio ??= SoundEngineAudio.Of(World);

    private float Now => World.Time.TimeSinceStart;

    [Inject]
    internal void Construct(Vehicle? vehicle = null, IAudioEngine? audio = null)
    {
        _vehicle = vehicle;
        _audio = audio;
    }

    public void OnCollisionEnter(Collision collision)
    {
        if (Now - _lastContactSoundTime < CollisionSoundCooldown)
        {
            return;
        }

        // Stamped also when the contact plays nothing, so scraping along a wall stays quiet.
        _lastContactSoundTime = Now;
        if (collision.GameObject.Layer == DestructableLayer)
        {
            Sound.PostEvent(SoundIds.EVENTS.BOSS_HIT_DESTRUCT, GameObject);
        }
    }

    protected override void Awake()
    {
        if (_vehicle is null)
        {
            Enabled = false;
            return;
        }

        _subscribed = true;
        _vehicle.CollisionHandler.OnMonsterCollisionEvent += OnMonsterCollision;
        _vehicle.Health.HealthChanged += OnHealthChanged;
    }

    protected override void OnEnable()
    {
        if (_vehicle is null)
        {
            return;
        }

        Sound.SetSwitch(SoundIds.SWITCHES.SW_CAR_TYPE.GROUP, CarType, GameObject);
        _enginePlayingId = Sound.PostEvent(SoundIds.EVENTS.CAR_ENGINE, GameObject);
    }

    protected override void Update()
    {
        if (_vehicle?.VehicleController is { IsAlive: true } controller)
        {
            Sound.SetRtpcValue(SoundIds.GAME_PARAMETERS.RTPC_CAR_SPEED, controller.Velocity.Length(), GameObject);
        }
    }

    protected override void OnDestroy()
    {
        if (_subscribed && _vehicle is not null)
        {
            _subscribed = false;
            _vehicle.CollisionHandler.OnMonsterCollisionEvent -= OnMonsterCollision;
            _vehicle.Health.HealthChanged -= OnHealthChanged;
        }

        if (_enginePlayingId != 0)
        {
            Sound.StopPlayingId(_enginePlayingId, EngineFadeMilliseconds, FadeCurve.Exp1);
            _enginePlayingId = 0;
        }
    }

    private void OnMonsterCollision(Collision collision)
    {
        if (Now - _lastMonsterSoundTime < CollisionSoundCooldown)
        {
            return;
        }

        _lastMonsterSoundTime = Now;
        var speed = _vehicle?.VehicleController is { IsAlive: true } controller ? controller.Velocity.Length() : 0f;
        if (speed >= CollisionSoundMonsterSpeedTreshold)
        {
            Sound.PostEvent(SoundIds.EVENTS.BOSS_HIT_IMPACT, GameObject);
        }
    }

    private void OnHealthChanged(float ratio)
    {
        if (ratio <= 0f)
        {
            Sound.PostEvent(SoundIds.EVENTS.CAR_EXPLOSION, GameObject);
        }
    }
}

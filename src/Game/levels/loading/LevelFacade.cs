using Engine.Core;
using Halvrick.Monster;
using Halvrick.Vehicles;

namespace Halvrick.Core.Levels;

/// <summary>
/// The handle of one loaded level: its configuration, its anchors, its flow and its monster. It runs the
/// level's own load and destroys the level again; destroying the root disposes the level's container and
/// with it everything the level made.
/// </summary>
public sealed class LevelFacade
{
    private readonly Transform _transform;
    private readonly MonsterLoader _monsterLoader;
    private readonly Lazy<LevelFlowManager> _flowManager;
    private RocketLauncherTarget? _rocketLauncherTarget;

    // The flow manager takes the facade itself, so it is asked for only when first used.
    public LevelFacade(Transform transform, LevelInfo info, LevelConfigProvider config, MonsterLoader monsterLoader, Lazy<LevelFlowManager> flowManager)
    {
        _transform = transform;
        Info = info;
        Config = config;
        _monsterLoader = monsterLoader;
        _flowManager = flowManager;
    }

    /// <summary>The configuration the level was loaded with.</summary>
    public LevelConfigProvider Config { get; }

    public LevelInfo Info { get; }

    public LevelFlowManager FlowManager => _flowManager.Value;

    /// <summary>The level's monster; null until the monster loader has made it.</summary>
    public MonsterFacade? Monster => _monsterLoader.Monster;

    public MonsterLoader MonsterLoader => _monsterLoader;

    public GameObject RootObject => _transform.GameObject;

    public bool IsDestroyed => !RootObject.IsAlive;

    /// <summary>
    /// The point the vehicle's weapons aim at: the first such target at or under the root among the objects
    /// switched on, found once and kept. A level without one answers none and looks again at the next call.
    /// </summary>
    public RocketLauncherTarget? WeaponsTarget => _rocketLauncherTarget is { IsAlive: true }
        ? _rocketLauncherTarget
        : _rocketLauncherTarget = RootObject.GetComponentInChildren<RocketLauncherTarget>();

    /// <summary>Loads the monster, then tells the level flow that the level is loaded. A monster that fails ends the load with that failure.</summary>
    public async Task LoadAsync()
    {
        await _monsterLoader.Load(this);
        FlowManager.OnLevelLoad();
    }

    /// <summary>
    /// Destroys the level's root now rather than at the end of the frame: the level's container, its
    /// handlers' unload steps and the monster go before whatever the caller does next, such as loading
    /// the next level.
    /// </summary>
    public void Destroy() => GameObject.DestroyImmediate(RootObject);
}

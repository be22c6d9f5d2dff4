using Autofac;
using Engine;
using Engine.Backend.Headless;
using Engine.Core;
using Engine.Di;
using Engine.Tasks;
using Game.Tests.UI;
using Halvrick.Monster;
using Halvrick.Remote;
using Halvrick.Vehicles;

namespace Game.Tests.Monster.Attacks;

/// <summary>
/// A headless world with a bare container, a level root with a monster under it and the attack strategy
/// and control of one level, for the attack tests. The remote settings are the test's to write.
/// </summary>
internal sealed class AttackRig : IDisposable
{
    private readonly FrameScheduler.ContextScope _scope;
    private readonly IContainer _container;

    public AttackRig(int seed = 7, Action<ContainerBuilder>? bindings = null)
    {
        World = EngineSetup.CreateWorld(new HeadlessPlatform());
        _scope = FrameScheduler.Of(World).EnterContext();
        var builder = new ContainerBuilder();

        // So that spawners made from templates land in this world and not in whichever is current.
        builder.RegisterInstance(World).ExternallyOwned();
        bindings?.Invoke(builder);
        _container = builder.Build();
        Instantiator = new Instantiator(_container);
        Level = new GameObject("Level", world: World);
        Monster = new GameObject("Monster", Level.Transform);
        Strategy = new AttackStrategy(Instantiator, Defaults, new RemoteAttacksConfigurator(Remote), World) { Random = new Engine.Mathematics.RandomSource(seed) };
        Control = new LevelMonsterAttackController(Strategy, Remote);
    }

    public World World { get; }

    public IInstantiator Instantiator { get; }

    public FakeRemote Remote { get; } = new();

    public DamageConfigProvider Defaults { get; } = new()
    {
        DefaultHitDamage = new DamageConfig { HitDamage = 3f },
        DefaultContiniousDamage = new DamageConfig { HitDamage = 0.5f },
    };

    public GameObject Level { get; }

    public GameObject Monster { get; }

    public AttackStrategy Strategy { get; }

    public LevelMonsterAttackController Control { get; }

    /// <summary>An origin of <paramref name="type"/> standing on the monster.</summary>
    public AttackOrigin Origin(MonsterAttackType type, string name = "Origin")
    {
        var origin = new GameObject(name, Monster.Transform).AddComponent<AttackOrigin>();
        origin.AttackType = type;
        return origin;
    }

    public static AttackConfig Config<T>(string name, int priority = 1, float weight = 1f, int group = 0, bool multi = false, string tag = "", Action<T>? setup = null)
        where T : BaseMonsterAttackSpawner, new() =>
        new()
        {
            SpawnerTemplate = new CodeTemplate(name, go =>
            {
                var spawner = go.AddComponent<T>();
                setup?.Invoke(spawner);
            }),
            Priority = priority,
            Weight = weight,
            Group = group,
            IsMulti = multi,
            AnimationTag = tag,
            CustomEvent = name,
        };

    public void Step(float seconds, float frame = 1f / 60f)
    {
        for (var t = 0f; t < seconds - 1e-5f; t += frame)
        {
            World.Step(frame);
        }
    }

    public void Dispose()
    {
        Strategy.Clear();
        _scope.Dispose();
        World.Dispose();
        _container.Dispose();
    }
}

/// <summary>A spawner of no kind in the table: it counts as a death ray and records how it is switched.</summary>
public sealed class ProbeSpawner : BaseMonsterAttackSpawner, IAttackComponent
{
    public List<string> Calls { get; } = [];

    public bool IsOn { get; private set; }

    public void SetAttackActive(bool active)
    {
        IsOn = active;
        Calls.Add(active ? "on" : "off");
    }

    public void ResetAttack() => Calls.Add("reset");
}

/// <summary>A spawner that takes the death ray's power and default damage without being the death ray's class.</summary>
public sealed class RayKindProbe : BaseMonsterAttackSpawner
{
    public override Halvrick.Remote.AttackSpawnerKind Kind => Halvrick.Remote.AttackSpawnerKind.DeathRay;
}

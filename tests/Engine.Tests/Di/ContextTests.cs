/*
 * Checks the life of containers tied to object hierarchies: how a template copy gets a child
 * container, when its services are made, initialised and ticked, and how destroying the root
 * disposes them. The constructor builds a project container holding a journal and a RootService,
 * and the tests make copies through its instantiator. Services write to the journal as they are
 * made, initialised and disposed, so comparing it checks both what happened and in which order.
 * Frames must be run by hand, since hooks and destruction are observed only after stepping the
 * world.
 */
using Autofac;
using Engine.Core;
using Engine.Di;

namespace Engine.Tests.Di;

public sealed class ContextTests : IDisposable
{
    private readonly World _world = new();
    private readonly List<string> _journal = [];
    private readonly ProjectContext _project;

    public ContextTests()
    {
        // Field initialisers run before the constructor body, so the world and journal already
        // exist here. The bindings go through the callback, with no installers at all.
        _project = ProjectContext.Create(_world, [], b =>
        {
            b.BindInstance(_journal);
            b.RegisterType<RootService>().AsInterfacesAndSelf().SingleInstance();
        });
    }

    public void Dispose() => _world.Dispose();

    [Fact]
    public void A_template_copy_gets_a_child_container_whose_hooks_run_while_it_lives_and_which_goes_with_its_root()
    {
        var template = LevelTemplate();
        var level = _project.Instantiator.Instantiate(template);
        var context = level.GetComponent<GameObjectContext>()!;

        // Injected before waking, from the child (its own services) and the parent (root services).
        var marker = level.Transform.Children[0].GameObject.GetComponent<LevelMarker>()!;
        Assert.True(marker.InjectedBeforeAwake);
        Assert.Same(_project.Container.Resolve<RootService>(), marker.Root);
        Assert.Same(context.Resolve<LevelClock>(), marker.Clock);
        // Lookup goes only upwards: the child sees the project's services, but its own bindings
        // must not leak into the project container.
        Assert.False(_project.Container.IsRegistered<LevelClock>());

        // Eager services exist once the copy is made; the hook services are made when the hooks start.
        Assert.Equal(["eager made", "clock made"], _journal);
        // The clock is already in the journal because injecting the marker resolved it; the first
        // step adds only its Initialize call.
        _world.Step();
        Assert.Equal(["eager made", "clock made", "clock init"], _journal);

        _world.Frames(2);
        var clock = context.Resolve<LevelClock>();
        // One step plus two frames make three ticks. Fixed ticks depend on how frame time fills
        // the fixed step, so they are only checked for being above zero and mapped to 3 to fit the
        // tuple.
        Assert.Equal((3, 3, 3), (clock.Ticks, clock.LateTicks, clock.FixedTicks > 0 ? 3 : 0));

        // The root container ticks its own service; the child does not tick it a second time.
        Assert.Equal(3, _project.Container.Resolve<RootService>().Ticks);

        GameObject.Destroy(level);
        _world.Step();
        // Skips the three entries checked earlier. The clock was given the eager service and so
        // was completed after it, which means it is disposed first.
        Assert.Equal(["clock disposed", "eager disposed"], _journal.Skip(3));
        Assert.True(context.IsDisposed);

        // Noted after the destroying frame, so the test does not depend on whether the clock still
        // ticked during it.
        var ticksAtDestroy = clock.Ticks;
        _world.Frames(3);
        Assert.Equal(ticksAtDestroy, clock.Ticks);
        // The project container outlives the level: 1 + 2 + 1 + 3 frames give seven ticks.
        Assert.Equal(7, _project.Container.Resolve<RootService>().Ticks);
    }

    [Fact]
    public void Two_copies_get_distinct_containers_and_a_nested_context_builds_on_its_enclosing_one()
    {
        var template = LevelTemplate(withMonster: true);
        var first = _project.Instantiator.Instantiate(template);
        var second = _project.Instantiator.Instantiate(template);
        var firstLevel = first.GetComponent<GameObjectContext>()!;
        var secondLevel = second.GetComponent<GameObjectContext>()!;
        Assert.NotSame(firstLevel.Resolve<LevelClock>(), secondLevel.Resolve<LevelClock>());

        // The search also returns the level's own context on the root, so it is filtered out;
        // Single then fails unless exactly one nested context is left.
        var monster = first.GetComponentsInChildren<GameObjectContext>().Single(c => c != firstLevel);
        // The monster binds no clock of its own, so getting the level's instance shows that its
        // container is a child of the enclosing level's and not of the project's.
        Assert.Same(firstLevel.Resolve<LevelClock>(), monster.Resolve<LevelClock>());
        Assert.Same(monster.Resolve<MonsterPart>(), monster.GameObject.GetComponent<MonsterProbe>()!.Part);
        Assert.False(firstLevel.Scope!.IsRegistered<MonsterPart>());

        // Destroying the level takes the monster's container with it.
        _world.Step();
        GameObject.Destroy(first);
        _world.Step();
        Assert.True(monster.IsDisposed);
        Assert.Contains("monster part disposed", _journal);
        Assert.False(secondLevel.IsDisposed);
    }

    [Fact]
    public void Components_bound_from_the_copy_come_from_its_root_and_its_switched_on_children()
    {
        var template = new CodeTemplate("level", root =>
        {
            root.AddComponent<GameObjectContext>().AddInstaller(new ComponentsInstaller());
            root.AddComponent<RootMarker>();
            new GameObject("on", root.Transform).AddComponent<Part>();
            var off = new GameObject("off", root.Transform);
            off.SetActive(false);
            off.AddComponent<Part>();
            // This object is itself switched on but has a switched-off parent, so it checks that
            // the search respects the state of ancestors too.
            new GameObject("under off", off.Transform).AddComponent<Part>();
            new GameObject("on too", root.Transform).AddComponent<Part>();
        });

        var context = _project.Instantiator.Instantiate(template).GetComponent<GameObjectContext>()!;

        Assert.Same(context.GameObject.GetComponent<RootMarker>(), context.Resolve<RootMarker>());
        Assert.Equal(["on", "on too"], context.Resolve<IReadOnlyList<Part>>().Select(p => p.Name));
    }

    [Fact]
    public void A_copy_made_without_the_instantiator_says_so_and_missing_bindings_fail_the_copy()
    {
        using var log = Log.Capture();
        // Calling Instantiate on the template directly bypasses the project's instantiator, so the
        // context has no parent container to build on; the warning is looked for after a frame has
        // run.
        LevelTemplate().Instantiate();
        _world.Step();
        Assert.True(log.Contains(LogLevel.Warning, "without an instantiator"));

        // Marking the service eager makes its unbound Uri fail while the copy is being made,
        // instead of at some later resolve.
        var broken = new CodeTemplate("broken", root =>
            root.AddComponent<GameObjectContext>().AddInstaller(new DelegateInstaller(b => b.RegisterType<NeedsMissing>().SingleInstance().Eager())));
        Assert.ThrowsAny<Autofac.Core.DependencyResolutionException>(() => _project.Instantiator.Instantiate(broken));
        // A copy that fails halfway must not stay behind in the scene.
        Assert.DoesNotContain(_world.Scenes.ActiveScene.RootObjects, o => o.Name == "broken");
    }

    [Fact]
    public void The_project_container_initialises_at_once_and_disposes_with_the_world()
    {
        // Uses a world of its own because the test disposes it midway to watch the project
        // container go with it.
        var world = new World();
        var journal = new List<string>();
        var project = ProjectContext.Create(world, [new DelegateInstaller(b =>
        {
            b.BindInstance(journal);
            b.RegisterType<LevelClock>().AsInterfacesAndSelf().SingleInstance();
        })], null);

        // No frame has been run yet, so both entries come from Create itself, unlike a level's
        // hooks, which wait for the first step.
        Assert.Equal(["clock made", "clock init"], journal);
        world.Frames(2);
        Assert.Equal(2, project.Container.Resolve<LevelClock>().Ticks);
        world.Dispose();
        Assert.Equal("clock disposed", journal[^1]);
        // Puts the fixture's world back as the current one after the local world has been used and
        // disposed.
        _world.MakeCurrent();
    }

    /// <summary>
    /// The level's root carries the context and a child carries LevelMarker, so injection has to
    /// reach below the root. The optional monster is a second template with its own context, placed
    /// inside the first.
    /// </summary>
    private CodeTemplate LevelTemplate(bool withMonster = false)
    {
        var monster = new CodeTemplate("monster", root =>
        {
            root.AddComponent<GameObjectContext>().AddInstaller(new DelegateInstaller(b => b.RegisterType<MonsterPart>().AsSelf().SingleInstance()));
            root.AddComponent<MonsterProbe>();
        });

        return new CodeTemplate("level", root =>
        {
            root.AddComponent<GameObjectContext>().AddInstaller<LevelInstaller>();
            new GameObject("marker", root.Transform).AddComponent<LevelMarker>();
            if (withMonster)
            {
                // A monster placed in the level: its own container is a child of the level's.
                var m = monster.Instantiate(root.Transform);
                m.SetActive(true);
            }
        });
    }

    private sealed class LevelInstaller : Installer
    {
        [Inject]
        private List<string>? _journal = null;

        /// <summary>
        /// The journal is injected into the installer itself from the parent container. The
        /// assertion checks that this happens before the bindings are installed, so installers may
        /// use injected values here.
        /// </summary>
        public override void InstallBindings(ContainerBuilder builder)
        {
            Assert.NotNull(_journal);
            builder.RegisterType<EagerService>().AsSelf().SingleInstance().Eager();
            builder.RegisterType<LevelClock>().AsInterfacesAndSelf().SingleInstance();
        }
    }

    private sealed class ComponentsInstaller : Installer
    {
        public override void InstallBindings(ContainerBuilder builder)
        {
            builder.BindComponentOnRoot<RootMarker>();
            builder.BindComponentsInHierarchy<Part>();
        }
    }

    private sealed class EagerService : IDisposable
    {
        private readonly List<string> _journal;

        public EagerService(List<string> journal)
        {
            _journal = journal;
            journal.Add("eager made");
        }

        public void Dispose() => _journal.Add("eager disposed");
    }

    private sealed class LevelClock : IInitializable, ITickable, ILateTickable, IFixedTickable, IDisposable
    {
        private readonly List<string> _journal;

        /// <summary>
        /// The optional parameter lets one class serve two tests: a level binds EagerService, so it
        /// is built before the clock, while the project test does not, and Autofac falls back to
        /// the null default.
        /// </summary>
        public LevelClock(List<string> journal, EagerService? eager = null)
        {
            _journal = journal;
            journal.Add("clock made");
        }

        public int Ticks { get; private set; }

        public int LateTicks { get; private set; }

        public int FixedTicks { get; private set; }

        public void Initialize() => _journal.Add("clock init");

        public void Tick() => Ticks++;

        public void LateTick() => LateTicks++;

        public void FixedTick() => FixedTicks++;

        public void Dispose() => _journal.Add("clock disposed");
    }

    /// <summary>
    /// Counts its own ticks, so a child container that also ran its parent's hooks would show up as
    /// a doubled number.
    /// </summary>
    private sealed class RootService : ITickable
    {
        public int Ticks { get; private set; }

        public void Tick() => Ticks++;
    }

    private sealed class MonsterPart(List<string> journal) : IDisposable
    {
        public void Dispose() => journal.Add("monster part disposed");
    }

    private sealed class NeedsMissing(Uri missing)
    {
        public Uri Missing => missing;
    }

    private sealed class LevelMarker : Behaviour
    {
        [Inject]
        public RootService? Root { get; private set; }

        [Inject]
        public LevelClock? Clock { get; private set; }

        public bool InjectedBeforeAwake { get; private set; }

        protected internal override void Awake() => InjectedBeforeAwake = Root is not null && Clock is not null;
    }

    private sealed class MonsterProbe : Behaviour
    {
        [Inject]
        public MonsterPart? Part { get; private set; }
    }

    private sealed class Part : Component
    {
    }

    private sealed class RootMarker : Component
    {
    }
}

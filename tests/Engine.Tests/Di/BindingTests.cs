/*
 * Exercises the binding extensions that sit on top of Autofac: ordered lists, eager creation,
 * sub-containers, factories and component bindings. Each test passes registrations to Project,
 * which builds a project container on the test's world, then resolves services and compares
 * instances or recorded names. The small nested classes are probes: some write to a shared list of
 * strings when made or disposed, so the order of entries is the evidence, while others expose what
 * they were given. Tests that destroy an object run a frame before they check its container.
 */
using Autofac;
using Engine.Core;
using Engine.Di;

namespace Engine.Tests.Di;

public sealed class BindingTests : IDisposable
{
    private readonly World _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void Lists_come_in_binding_order_across_every_kind_of_binding_and_parents_first()
    {
        // Thirteen handlers bound through types, instances, delegates, sub-containers and nested modules,
        // with non-handlers in between; the ordered list must follow the order of the binding calls. (Plain
        // Autofac lists put the module's bindings and the one that keeps the defaults elsewhere.)
        var project = Project(b =>
        {
            b.RegisterType<H01>().AsInterfacesAndSelf().SingleInstance();
            b.RegisterType<NotAHandler>().AsSelf().SingleInstance();
            b.BindInstance(new H02()).As<IHandler>();
            b.Register(_ => new H03()).As<IHandler>().SingleInstance();
            b.RegisterModule(new DelegateInstaller(m =>
            {
                m.RegisterType<H04>().As<IHandler>().SingleInstance();
                // A module inside a module must keep its place: H05 has to land between H04 and
                // H06, not after the outer module's own bindings.
                m.RegisterModule(new DelegateInstaller(n => n.RegisterType<H05>().As<IHandler>().SingleInstance()));
                m.RegisterType<H06>().As<IHandler>().SingleInstance().Eager();
            }));
            b.BindFromSubContainer<H07>(s => s.RegisterType<H07>().AsSelf().SingleInstance()).AsInterfacesAndSelf();
            // PreserveExistingDefaults keeps H08 from becoming the default IHandler, yet it must
            // still be listed eighth.
            b.RegisterType<H08>().As<IHandler>().SingleInstance().PreserveExistingDefaults();
            b.RegisterType<H09>().As<IHandler>().SingleInstance();
            b.RegisterType<H10>().As<IHandler>().SingleInstance().Eager();
            b.RegisterType<H11>().As<IHandler>().SingleInstance();
            b.RegisterType<MemberUser>().AsInterfacesAndSelf().SingleInstance();
        });
        // This scope bypasses the engine's own way of making contexts, so it shows what the
        // ordered list does with registrations it has no recorded position for.
        var child = project.Container.BeginLifetimeScope(b =>
        {
            b.RegisterType<H12>().As<IHandler>().SingleInstance();
            b.RegisterType<H13>().As<IHandler>().SingleInstance();
        });
        // The template is empty because only its container matters here. ConstructorUser is bound
        // between H12 and H13, yet its list must hold both: it is resolved after the container is
        // built, so a later binding still counts.
        var level = project.Instantiator.InstantiateWithContext(
            new CodeTemplate("level", _ => { }),
            null,
            [new DelegateInstaller(b =>
            {
                b.RegisterType<H12>().As<IHandler>().SingleInstance();
                b.RegisterType<ConstructorUser>().AsSelf().SingleInstance();
                b.RegisterType<H13>().As<IHandler>().SingleInstance();
            })]);

        // Gives H01 to H13. The slice [..11] stops at H11, which is all the project container can
        // see; H12 and H13 exist only in the containers below it.
        var expected = Enumerable.Range(1, 13).Select(i => $"H{i:00}").ToArray();
        Assert.Equal(expected[..11], project.Container.Resolve<Ordered<IHandler>>().Select(h => h.GetType().Name));
        Assert.Equal(expected, level.Resolve<IReadOnlyList<IHandler>>().Select(h => h.GetType().Name));
        Assert.Equal(expected, level.Resolve<ConstructorUser>().Handlers.Select(h => h.GetType().Name));
        Assert.Equal(expected[..11], project.Container.Resolve<MemberUser>().Handlers.Select(h => h.GetType().Name));

        // A child made with plain Autofac records no order of its own: its bindings follow the recorded ones.
        Assert.Equal(expected, child.Resolve<IReadOnlyList<IHandler>>().Select(h => h.GetType().Name));
        // Index 6 is the seventh handler, H07. Resolving it by its own type must give the very
        // object in the list, so exposing it from a sub-container under several services does not
        // build it twice.
        Assert.Same(project.Container.Resolve<H07>(), project.Container.Resolve<IReadOnlyList<IHandler>>()[6]);
    }

    [Fact]
    public void Eager_bindings_exist_after_build_and_lazy_ones_only_when_asked_or_when_they_have_hooks()
    {
        var made = new List<string>();
        var project = Project(b =>
        {
            // The constructors below add their names to this shared list, which makes it a log of
            // what was created and when.
            b.BindInstance(made);
            b.RegisterType<Recorded<EagerTag>>().AsSelf().SingleInstance().Eager();
            b.RegisterType<Recorded<LazyTag>>().AsSelf().SingleInstance();
            b.RegisterType<HookedLazy>().AsInterfacesAndSelf().SingleInstance();
            // Exposed only as IDisposable and not marked eager, so its appearance in the log shows
            // that the dispose hook alone is enough to have it built.
            b.RegisterType<DisposeHooked>().As<IDisposable>().SingleInstance();
        });

        // LazyTag is absent because nothing has asked for it and it has no hook interface; the
        // Resolve that follows is what creates it.
        Assert.Equal(["EagerTag", "HookedLazy", "DisposeHooked"], made);
        project.Container.Resolve<Recorded<LazyTag>>();
        Assert.Equal("LazyTag", made[^1]);
    }

    [Fact]
    public void A_sub_container_by_method_hands_out_one_object_and_goes_with_its_parent()
    {
        var disposed = new List<string>();
        // The string list is bound in the project container, two levels above the sub-container,
        // so the parts and the processor reach it through their parent scopes.
        var scope = Project(b => b.BindInstance(disposed)).Container.BeginLifetimeScope(_ => { });
        var owner = new ContainerBuilder();
        var parent = scope.BeginLifetimeScope(b =>
            b.BindFromSubContainer<Processor>(s =>
            {
                s.RegisterType<Processor>().AsSelf().SingleInstance();
                // PartA is exposed as itself as well as IPart because PartB's constructor asks for
                // the concrete type.
                s.RegisterType<PartA>().As<IPart>().AsSelf().SingleInstance();
                s.RegisterType<PartB>().As<IPart>().SingleInstance();
            }).AsSelf().Eager());

        var processor = parent.Resolve<Processor>();
        Assert.Same(processor, parent.Resolve<Processor>());
        Assert.Equal(["PartA", "PartB"], processor.Parts.Select(p => p.GetType().Name));
        // The parts stay private to the sub-container: only Processor is exposed, so the parent
        // has no IPart registration.
        Assert.False(parent.IsRegistered<IPart>());

        parent.Dispose();
        // Autofac disposes in reverse order of creation. PartB needs PartA and Processor needs
        // both, so they were completed as PartA, PartB, Processor and go in the opposite order.
        Assert.Equal(["processor", "PartB", "PartA"], disposed);
    }

    [Fact]
    public void Factories_take_arguments_and_a_sub_container_factory_builds_one_container_per_product()
    {
        var project = Project(b =>
        {
            b.RegisterType<Tuning>().AsSelf().SingleInstance();
            // With no SingleInstance, Autofac's default applies and each resolve makes a new Shot,
            // which is what lets a factory hand out distinct products.
            b.RegisterType<Shot>().AsSelf();
            b.BindFactory<int, Shot>();
            // The callback fills a container made for one product and receives the Create
            // arguments after the builder. LevelName goes into that container, while LevelFacade
            // is registered one level further down, in the container of the template's copy, and
            // finds the name through its parent.
            b.BindSubContainerFactory<string, Template, LevelFacade>((c, name, template) =>
            {
                c.BindInstance(new LevelName(name));
                c.BindFromSubContainerOnTemplate<LevelFacade>(template, _ =>
                    [new DelegateInstaller(l => l.RegisterType<LevelFacade>().AsSelf().SingleInstance())]);
            });
        });
        var tuning = project.Container.Resolve<Tuning>();

        var func = project.Container.Resolve<Func<int, Shot>>();
        var factory = project.Container.Resolve<IFactory<int, Shot>>();
        // The 3 is matched to Shot's int parameter, and Tuning comes from the container, so both
        // products share the single Tuning.
        var a = func(3);
        var b = factory.Create(5);
        Assert.Equal((3, 5), (a.Power, b.Power));
        Assert.Same(tuning, a.Tuning);
        Assert.Same(tuning, b.Tuning);
        Assert.NotSame(factory.Create(5), b);

        var levels = project.Container.Resolve<IFactory<string, Template, LevelFacade>>();
        var template = new CodeTemplate("level", _ => { });
        var first = levels.Create("one", template);
        var second = levels.Create("two", template);
        Assert.Equal(("one", "two"), (first.Name.Value, second.Name.Value));
        Assert.NotSame(first.Context, second.Context);
        Assert.Same(tuning, first.Tuning);

        // The level's root going takes the level's container and the factory's child with it.
        GameObject.Destroy(first.Context.GameObject);
        _world.Step();
        Assert.True(first.Disposed);
        Assert.False(second.Disposed);
        // LevelName was bound in the factory's child rather than in the level itself; asking the
        // level's scope for it after the destruction must throw instead of returning a leftover
        // object.
        Assert.Throws<ObjectDisposedException>(() => first.Context.Scope!.Resolve<LevelName>());
    }

    [Fact]
    public void A_factory_product_makes_products_of_its_own_factory_and_they_go_with_it()
    {
        var project = Project(b =>
        {
            b.RegisterType<Tuning>().AsSelf().SingleInstance();
            b.BindSubContainerFactory<string, Template, LevelFacade>((c, name, template) =>
            {
                c.BindInstance(new LevelName(name));
                c.BindFromSubContainerOnTemplate<LevelFacade>(template, _ =>
                [
                    new DelegateInstaller(l =>
                    {
                        l.RegisterType<LevelFacade>().AsSelf().SingleInstance();
                        // Bound inside the level's container, so this factory's products get
                        // containers below the level's. The new LevelName is nearer to the monster
                        // than the level's own and therefore wins, giving "one's monster".
                        l.BindSubContainerFactory<Template, LevelFacade>((m, monster) =>
                        {
                            m.BindInstance(new LevelName($"{name}'s {monster.Name}"));
                            m.BindFromSubContainerOnTemplate<LevelFacade>(monster, _ =>
                                [new DelegateInstaller(x => x.RegisterType<LevelFacade>().AsSelf().SingleInstance())]);
                        });
                    }),
                ]);
            });
        });

        var level = project.Container.Resolve<IFactory<string, Template, LevelFacade>>().Create("one", new CodeTemplate("level", _ => { }));
        // The inner factory must be resolved from the level's context, because the project
        // container only knows the one that also takes a string.
        var monster = level.Context.Resolve<IFactory<Template, LevelFacade>>().Create(new CodeTemplate("monster", _ => { }));

        Assert.Equal("one's monster", monster.Name.Value);
        // The monster's copy is placed under the level's transform without being told to, so
        // destroying the level's object takes the monster along.
        Assert.True(monster.Context.GameObject.Transform.IsChildOf(level.Context.Transform));
        GameObject.Destroy(level.Context.GameObject);
        _world.Step();
        Assert.True(level.Disposed);
        Assert.True(monster.Disposed);
    }

    [Fact]
    public void A_template_component_is_a_new_copy_and_a_new_component_is_injected_before_it_wakes()
    {
        var holder = new GameObject("holder");
        // Lens sits on a child rather than on the root, so the binding has to search the copy's
        // hierarchy to find it. The component's Name is that of its object, hence "lens" below.
        var camTemplate = new CodeTemplate("camera", root => new GameObject("lens", root.Transform).AddComponent<Lens>());
        var project = Project(b =>
        {
            b.RegisterType<Tuning>().AsSelf().SingleInstance();
            b.BindTemplateComponent<Lens>(camTemplate).AsSelf().Eager();
            b.BindNewComponentOn<Clicker>(holder).AsSelf().Eager();
        });

        var lens = project.Container.Resolve<Lens>();
        Assert.Equal("lens", lens.Name);
        Assert.NotNull(lens.Tuning);
        // The component on the holder and the resolved one must be the same object, which shows
        // that the binding added it there and did not make a second one.
        Assert.Same(holder.GetComponent<Clicker>(), project.Container.Resolve<Clicker>());
        Assert.True(project.Container.Resolve<Clicker>().InjectedBeforeAwake);
    }

    /// <summary>
    /// Wraps inline bindings in an installer and builds the project container on the test's world,
    /// so it is torn down when Dispose disposes that world.
    /// </summary>
    private ProjectContext Project(Action<ContainerBuilder> bindings) => ProjectContext.Create(_world, [new DelegateInstaller(bindings)], null);

    public interface IHandler
    {
    }

    public interface IPart
    {
    }

    public sealed class H01 : IHandler;

    public sealed class MemberUser
    {
        /// <summary>
        /// Starts empty, so a skipped injection would show up as a list of the wrong length rather
        /// than as a null reference.
        /// </summary>
        [Inject]
        public IReadOnlyList<IHandler> Handlers { get; private set; } = [];
    }

    public sealed class ConstructorUser(Ordered<IHandler> handlers)
    {
        public IReadOnlyList<IHandler> Handlers => handlers;
    }

    public sealed class H02 : IHandler;

    public sealed class H03 : IHandler;

    public sealed class H04 : IHandler;

    public sealed class H05 : IHandler;

    public sealed class H06 : IHandler;

    public sealed class H07 : IHandler;

    public sealed class H08 : IHandler;

    public sealed class H09 : IHandler;

    public sealed class H10 : IHandler;

    public sealed class H11 : IHandler;

    public sealed class H12 : IHandler;

    public sealed class H13 : IHandler;

    public sealed class NotAHandler;

    public sealed class EagerTag;

    public sealed class LazyTag;

    /// <summary>
    /// The tag type makes each closed version a separate service to Autofac, so one class can be
    /// bound both eagerly and lazily and still log a distinct name.
    /// </summary>
    public sealed class Recorded<T>
    {
        public Recorded(List<string> made) => made.Add(typeof(T).Name);
    }

    public sealed class HookedLazy : IInitializable
    {
        public HookedLazy(List<string> made) => made.Add(nameof(HookedLazy));

        public void Initialize()
        {
        }
    }

    public sealed class DisposeHooked : IDisposable
    {
        public DisposeHooked(List<string> made) => made.Add(nameof(DisposeHooked));

        public void Dispose()
        {
        }
    }

    public sealed class Processor(IReadOnlyList<IPart> parts, List<string> disposed) : IDisposable
    {
        public IReadOnlyList<IPart> Parts => parts;

        public void Dispose() => disposed.Add("processor");
    }

    public sealed class PartA(List<string> disposed) : IPart, IDisposable
    {
        public void Dispose() => disposed.Add(nameof(PartA));
    }

    /// <summary>
    /// Taking PartA as a parameter forces it to be created first, which fixes the disposal order
    /// the sub-container test expects.
    /// </summary>
    public sealed class PartB(List<string> disposed, PartA a) : IPart, IDisposable
    {
        public PartA A => a;

        public void Dispose() => disposed.Add(nameof(PartB));
    }

    public sealed class Tuning;

    public sealed class Shot(Tuning tuning, int power)
    {
        public Tuning Tuning => tuning;

        public int Power => power;
    }

    public sealed record LevelName(string Value);

    /// <summary>
    /// Its three parameters come from different places: the name from the factory's child, Tuning
    /// from the project, and the context from the copy it lives on. It is disposed by its
    /// container, so the flag tells whether that container has gone.
    /// </summary>
    public sealed class LevelFacade(LevelName name, Tuning tuning, GameObjectContext context) : IDisposable
    {
        public LevelName Name => name;

        public Tuning Tuning => tuning;

        public GameObjectContext Context => context;

        public bool Disposed { get; private set; }

        public void Dispose() => Disposed = true;
    }

    public sealed class Lens : Behaviour
    {
        [Inject]
        public Tuning? Tuning { get; private set; }
    }

    public sealed class Clicker : Behaviour
    {
        [Inject]
        private Tuning? _tuning = null;

        public bool InjectedBeforeAwake { get; private set; }

        /// <summary>
        /// Takes the reading at the moment of waking; checking the field later could not tell an
        /// injection that came too late from one in time.
        /// </summary>
        protected internal override void Awake() => InjectedBeforeAwake = _tuning is not null;
    }
}

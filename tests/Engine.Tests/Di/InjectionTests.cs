/*
 * Checks how members marked Inject and constructor parameters are filled, for objects that already
 * exist, plain classes made on request, services Autofac builds and components on template copies.
 * The constructor binds Clock and Wallet as single instances in a project container, so comparing
 * references proves where a value came from. The nested classes are targets, and some assert the
 * injection order from inside their own injected methods.
 */
using Autofac;
using Autofac.Core;
using Engine.Core;
using Engine.Di;

namespace Engine.Tests.Di;

public sealed class InjectionTests : IDisposable
{
    private readonly World _world = new();
    private readonly ProjectContext _project;

    public InjectionTests()
    {
        _project = ProjectContext.Create(_world, [new DelegateInstaller(b =>
        {
            b.RegisterType<Clock>().AsSelf().SingleInstance();
            b.RegisterType<Wallet>().AsSelf().SingleInstance();
        })], null);
    }

    public void Dispose() => _world.Dispose();

    [Fact]
    public void An_existing_object_gets_its_private_fields_properties_and_methods_base_class_first()
    {
        var target = new Derived();
        _project.Container.Inject(target);

        var clock = _project.Container.Resolve<Clock>();
        var wallet = _project.Container.Resolve<Wallet>();
        Assert.Same(clock, target.BaseClock);
        Assert.Same(wallet, target.Wallet);
        Assert.Same(clock, target.PropertyClock);
        // Calls is filled by the injected methods themselves, so its order shows that the base
        // class is finished before the derived one.
        Assert.Equal(["base method", "derived method"], target.Calls);
        // Uri is not bound anywhere; the optional marking leaves the property null where a plain
        // Inject would throw.
        Assert.Null(target.Missing);
    }

    [Fact]
    public void A_missing_binding_names_the_member_and_a_read_only_field_is_refused()
    {
        var e = Assert.Throws<DependencyResolutionException>(() => _project.Instantiator.Inject(new NeedsUnbound()));
        Assert.Contains("NeedsUnbound._missing", e.Message);
        Assert.Contains("Uri", e.Message);

        Assert.Throws<InvalidOperationException>(() => _project.Instantiator.Inject(new ReadOnlyField()));
    }

    [Fact]
    public void Plain_classes_take_given_arguments_by_type_and_the_rest_from_the_container()
    {
        var instantiator = _project.Instantiator;
        // The string and the int are matched to id and price by type, Wallet comes from the
        // container, and Clock is filled as a member after construction.
        var command = instantiator.Instantiate<BuyCommand>("car_2", 150);
        Assert.Equal(("car_2", 150), (command.Id, command.Price));
        Assert.Same(_project.Container.Resolve<Wallet>(), command.Wallet);
        Assert.Same(_project.Container.Resolve<Clock>(), command.Clock);
        Assert.NotSame(command, instantiator.Instantiate<BuyCommand>("car_2", 150));

        // Without the string, nothing can supply id, and the message has to name the parameter by
        // type and name.
        var e = Assert.Throws<DependencyResolutionException>(() => instantiator.Instantiate<BuyCommand>(150));
        Assert.Contains("String id", e.Message);
    }

    [Fact]
    public void Objects_the_container_makes_get_their_members_too_and_extra_arguments_reach_components()
    {
        // Registered only in this child scope and never passed to Inject, so a filled Wallet shows
        // that Autofac's own activation triggers member injection.
        var made = _project.Container.BeginLifetimeScope(b => b.RegisterType<Derived>().AsSelf()).Resolve<Derived>();
        Assert.NotNull(made.Wallet);

        var marker = new Marker("level-3");
        var template = new CodeTemplate("t", root => new GameObject("child", root.Transform).AddComponent<Reader>());
        // Marker is not bound in any container; it reaches Reader on the copy's child only as an
        // extra argument, while Clock still comes from the project.
        var copy = _project.Instantiator.Instantiate(template, null, marker);
        var reader = copy.GetComponentInChildren<Reader>()!;
        Assert.Same(marker, reader.Marker);
        Assert.NotNull(reader.Clock);
    }

    public sealed class Clock;

    public sealed class Wallet;

    public sealed record Marker(string Name);

    public class Base
    {
        [Inject]
        private Clock? _clock = null;

        public List<string> Calls { get; } = [];

        public Clock? BaseClock => _clock;

        [Inject]
        private void Setup(Clock clock, Wallet wallet)
        {
            // Runs during injection and fails unless the private field was filled before the
            // method was called.
            Assert.Same(_clock, clock);
            Calls.Add("base method");
        }
    }

    public sealed class Derived : Base
    {
        [Inject]
        private Wallet? _wallet = null;

        public Wallet? Wallet => _wallet;

        [Inject]
        public Clock? PropertyClock { get; private set; }

        [Inject(Optional = true)]
        public Uri? Missing { get; private set; }

        [Inject]
        private void Construct(Wallet wallet)
        {
            // PropertyClock must already be set here, so properties are filled before the methods
            // of the same class are called.
            Assert.NotNull(PropertyClock);
            Calls.Add("derived method");
        }
    }

    public sealed class NeedsUnbound
    {
        [Inject]
        private Uri? _missing = null;

        public Uri? Missing => _missing;
    }

    public sealed class ReadOnlyField
    {
        /// <summary>
        /// Being readonly is what is under test: Clock is bound, so the refusal cannot come from a
        /// missing service.
        /// </summary>
        [Inject]
        private readonly Clock? _clock = null;

        public Clock? Clock => _clock;
    }

    /// <summary>
    /// Each parameter has a different type, which keeps matching arguments by type free of
    /// ambiguity.
    /// </summary>
    public sealed class BuyCommand(string id, int price, Wallet wallet)
    {
        public string Id => id;

        public int Price => price;

        public Wallet Wallet => wallet;

        [Inject]
        public Clock? Clock { get; private set; }
    }

    public sealed class Reader : Behaviour
    {
        [Inject]
        public Marker? Marker { get; private set; }

        [Inject]
        public Clock? Clock { get; private set; }
    }
}

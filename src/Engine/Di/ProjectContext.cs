using Autofac;
using Autofac.Core;
using Engine.Core;
using Engine.Tasks;

namespace Engine.Di;

/// <summary>
/// The root container of a world, living as long as the world. Building it runs every installer's
/// bindings, makes the eager services, injects the objects queued for injection and then runs the
/// initialise hooks; from then on the per-frame hooks run each frame (in this module's turn of the update,
/// fixed update and late update phases), and the dispose hooks run when the world is disposed, after the
/// scenes (and with them every context's container) are gone.
/// </summary>
public sealed class ProjectContext : IEngineModule
{
    private readonly HookRunner _hooks;

    private ProjectContext(World world, IContainer container, object owner)
    {
        World = world;
        Container = container;
        _hooks = new HookRunner(container, owner, "the project container");
    }

    public int Order => ModuleOrder.Tasks + 10;

    public World World { get; }

    public IContainer Container { get; }

    public IInstantiator Instantiator => Container.Resolve<IInstantiator>();

    /// <summary>Builds the root container of <paramref name="world"/> from installers; errors of the bindings reach the caller.</summary>
    public static ProjectContext Create(World world, params IModule[] installers) => Create(world, installers, null);

    /// <param name="configure">Bindings made after the installers' (tests and tools add their own here).</param>
    public static ProjectContext Create(World world, IEnumerable<IModule> installers, Action<ContainerBuilder>? configure)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(installers);
        if (world.TryGetModule<ProjectContext>() is not null)
        {
            throw new InvalidOperationException("This world already has a project container.");
        }

        var scheduler = FrameScheduler.Of(world);
        ProjectContext? context = null;
        using (scheduler.EnterContext())
        {
            var builder = new ContainerBuilder();
            var owner = new object();
            ScopeConventions.Apply(builder, owner, null, isRoot: true);
            ScopeConventions.AddRootServices(builder);
            builder.RegisterInstance(world).ExternallyOwned();
            builder.RegisterInstance(scheduler).ExternallyOwned();
            foreach (var installer in installers)
            {
                builder.RegisterModule(installer);
            }

            configure?.Invoke(builder);
            var container = builder.Build();
            context = new ProjectContext(world, container, owner);
            world.AddModule(context);
            context._hooks.Start();
        }

        return context;
    }

    void IEngineModule.Update() => _hooks.Tick();

    void IEngineModule.FixedUpdate() => _hooks.FixedTick();

    void IEngineModule.LateUpdate() => _hooks.LateTick();

    void IDisposable.Dispose()
    {
        _hooks.Stop();
        Container.Dispose();
    }
}

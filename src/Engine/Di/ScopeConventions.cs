using Autofac;
using Autofac.Core;
using Autofac.Core.Activators.Reflection;
using Autofac.Core.Resolving.Pipeline;
using Autofac.Features.Metadata;
using Engine.Core;

namespace Engine.Di;

/// <summary>
/// What every container of ours adds to its builder: the binding order of each registration (Autofac keeps
/// lists in registration order but does not promise it), which container made the binding (hooks run only
/// in their own container), [Inject] members on the objects it makes, and the root object it is built on.
/// </summary>
internal static class ScopeConventions
{
    public const string OrderKey = "Engine.Di.BindingOrder";
    public const string OwnerKey = "Engine.Di.Owner";
    public const string RootKey = "Engine.Di.Root";
    public const string EagerKey = "Engine.Di.Eager";
    private const string InjectsKey = "Engine.Di.InjectsMembers";

    private static long _nextOrder;

    /// <summary>
    /// Attaches the conventions to a builder; <paramref name="owner"/> names the container being built. The
    /// root's builder also marks the order and [Inject] members of every container later begun from it
    /// with plain Autofac calls, whose bindings it hears of too.
    /// </summary>
    public static void Apply(ContainerBuilder builder, object owner, GameObject? root, bool isRoot = false)
    {
        var registry = builder.ComponentRegistryBuilder;
        var building = true;
        var eager = new List<IComponentRegistration>();
        if (root is not null)
        {
            builder.Properties[RootKey] = root;
        }

        registry.Registered += (_, e) =>
        {
            // A parent's handlers also see the child's bindings, and parent bindings are re-announced in the
            // child: only this builder's own bindings, made while it builds, belong to this container, and no
            // mark is ever made twice.
            var here = ReferenceEquals(e.ComponentRegistryBuilder, registry);
            var own = building && here;
            if (!own && !(isRoot && !here))
            {
                return;
            }

            var registration = e.ComponentRegistration;
            var metadata = registration.Metadata;
            metadata.TryAdd(OrderKey, Interlocked.Increment(ref _nextOrder));
            if (own)
            {
                metadata.TryAdd(OwnerKey, owner);
                if (metadata.ContainsKey(EagerKey))
                {
                    eager.Add(registration);
                }
            }

            if (registration.Activator is ReflectionActivator && metadata.TryAdd(InjectsKey, true))
            {
                AttachMemberInjection(registration);
            }
        };

        // Eager services are made here rather than by Autofac's auto-activation, which a child container
        // repeats for every eager binding of its parents: a parent's eager service that builds a child
        // container while it is made would make itself again, without end.
        builder.RegisterBuildCallback(scope =>
        {
            building = false;
            foreach (var registration in eager)
            {
                // The service's own pipeline carries the sharing: resolving through the bare registration
                // would make a single instance twice.
                var service = registration.Services.First();
                var bound = scope.ComponentRegistry.ServiceRegistrationsFor(service).First(r => ReferenceEquals(r.Registration, registration));
                scope.ResolveComponent(new ResolveRequest(service, bound, []));
            }
        });
    }

    private static void AttachMemberInjection(IComponentRegistration registration)
    {
        try
        {
            registration.PipelineBuilding += static (_, pipeline) =>
                pipeline.Use(PipelinePhase.Activation, MiddlewareInsertionMode.EndOfPhase, static (context, next) =>
                {
                    next(context);
                    if (context.Instance is { } instance && Injector.HasInjectPoints(instance.GetType()))
                    {
                        Injector.InjectMembers(instance, context);
                    }
                });
        }
        catch (InvalidOperationException)
        {
            // A binding announced again after its pipeline was built (a parent's, seen from a child)
            // already carries whatever it was built with.
        }
    }

    public static GameObject? RootOf(ContainerBuilder builder) =>
        builder.Properties.TryGetValue(RootKey, out var root) ? root as GameObject : null;

    public static long OrderOf(IDictionary<string, object?> metadata) =>
        metadata.TryGetValue(OrderKey, out var order) && order is long value ? value : long.MaxValue;

    /// <summary>The services bound under <typeparamref name="T"/> by the container <paramref name="owner"/> itself, in binding order.</summary>
    public static List<T> ResolveOwn<T>(ILifetimeScope scope, object owner)
        where T : class =>
        scope.Resolve<IEnumerable<Meta<Lazy<T>>>>()
            .Where(m => m.Metadata.TryGetValue(OwnerKey, out var o) && ReferenceEquals(o, owner))
            .OrderBy(m => OrderOf(m.Metadata))
            .Select(m => m.Value.Value)
            .ToList();

    /// <summary>Bindings every root container carries: ordered lists and the instantiator of each scope.</summary>
    public static void AddRootServices(ContainerBuilder builder)
    {
        builder.RegisterGeneric(typeof(Ordered<>)).AsSelf().As(typeof(IReadOnlyList<>)).InstancePerDependency();
        builder.Register(c => new Instantiator(c.Resolve<ILifetimeScope>())).As<IInstantiator>().InstancePerLifetimeScope();
    }
}

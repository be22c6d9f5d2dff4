using Autofac;
using Autofac.Builder;
using Autofac.Core;
using Engine.Core;

namespace Engine.Di;

/// <summary>
/// The binding words of our installers on top of Autofac's own (<c>AsSelf</c>, <c>As</c>,
/// <c>AsImplementedInterfaces</c>, <c>SingleInstance</c>, <c>WithParameter</c>).
/// </summary>
public static class BindingExtensions
{
    /// <summary>Resolvable under its own class and under each interface it implements.</summary>
    public static IRegistrationBuilder<T, TActivator, SingleRegistrationStyle> AsInterfacesAndSelf<T, TActivator>(this IRegistrationBuilder<T, TActivator, SingleRegistrationStyle> registration)
        where T : notnull
        where TActivator : IConcreteActivatorData => registration.AsSelf().AsImplementedInterfaces();

    /// <summary>
    /// Made while the container is built (in binding order, before the objects queued for injection) instead
    /// of at the first request. Use this rather than Autofac's auto-activation, which every child container
    /// repeats for its parents' bindings.
    /// </summary>
    public static IRegistrationBuilder<T, TActivator, TStyle> Eager<T, TActivator, TStyle>(this IRegistrationBuilder<T, TActivator, TStyle> registration)
        where T : notnull => registration.WithMetadata(ScopeConventions.EagerKey, true);

    /// <summary>An existing object bound unchanged; the container does not dispose it, since it did not make it.</summary>
    public static IRegistrationBuilder<T, SimpleActivatorData, SingleRegistrationStyle> BindInstance<T>(this ContainerBuilder builder, T instance)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(instance);
        return builder.RegisterInstance(instance).ExternallyOwned();
    }

    /// <summary>Fills the [Inject] members of an existing object once the container is built, after the eager services.</summary>
    public static void QueueForInjection(this ContainerBuilder builder, object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        builder.RegisterBuildCallback(scope => Injector.InjectMembers(target, scope));
    }

    /// <summary>The component of the class on the root object of the context being built.</summary>
    public static IRegistrationBuilder<T, SimpleActivatorData, SingleRegistrationStyle> BindComponentOnRoot<T>(this ContainerBuilder builder)
        where T : class
    {
        var root = RequireRoot(builder, typeof(T));
        var component = root.GetComponent<T>() ?? throw new DependencyResolutionException($"{root.Name} has no {typeof(T).Name} to bind.");
        return builder.RegisterInstance(component).ExternallyOwned();
    }

    /// <summary>
    /// Every component of the class on the objects under the context's root that are switched on (the root
    /// itself is still off while its copy is being set up), each bound as itself and as the given extra services.
    /// </summary>
    public static int BindComponentsInHierarchy<T>(this ContainerBuilder builder, Action<IRegistrationBuilder<T, SimpleActivatorData, SingleRegistrationStyle>>? configure = null)
        where T : class
    {
        var root = RequireRoot(builder, typeof(T));
        var found = new List<T>();
        Collect(root, found);
        foreach (var component in found)
        {
            var registration = builder.RegisterInstance(component).ExternallyOwned();
            configure?.Invoke(registration);
        }

        return found.Count;
    }

    /// <summary>
    /// The container makes a new copy of <paramref name="template"/> (under the context's root when there is
    /// one, so it goes with it) and binds the component of the class found on the copy.
    /// </summary>
    public static IRegistrationBuilder<T, SimpleActivatorData, SingleRegistrationStyle> BindTemplateComponent<T>(this ContainerBuilder builder, Template template)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(template);
        var root = ScopeConventions.RootOf(builder);
        return builder.Register(c =>
        {
            var copy = c.Resolve<IInstantiator>().Instantiate(template, root?.Transform);
            return copy.GetComponentInChildren<T>(includeInactive: true)
                ?? throw new DependencyResolutionException($"The copy of {template.Name} has no {typeof(T).Name}.");
        }).ExternallyOwned().SingleInstance();
    }

    /// <summary>A new component of the class added to <paramref name="gameObject"/>, injected before it wakes.</summary>
    public static IRegistrationBuilder<T, SimpleActivatorData, SingleRegistrationStyle> BindNewComponentOn<T>(this ContainerBuilder builder, GameObject gameObject)
        where T : Component
    {
        ArgumentNullException.ThrowIfNull(gameObject);
        return builder.Register(c => c.Resolve<IInstantiator>().AddComponent<T>(gameObject)).ExternallyOwned().SingleInstance();
    }

    /// <summary>
    /// Resolved in a child container that <paramref name="install"/> fills when the binding is first used (at
    /// once when eager). The child runs no hooks of its own and goes with this container.
    /// </summary>
    public static IRegistrationBuilder<T, SimpleActivatorData, SingleRegistrationStyle> BindFromSubContainer<T>(this ContainerBuilder builder, Action<ContainerBuilder> install)
        where T : notnull
    {
        ArgumentNullException.ThrowIfNull(install);

        // The child made the object and disposes it; this container only hands it out.
        return builder.Register(c => OwnedScopes.BeginChild(c.Resolve<ILifetimeScope>(), null, install, new object()).Resolve<T>())
            .ExternallyOwned()
            .SingleInstance();
    }

    /// <summary>
    /// Resolved in a child container built on a new copy of <paramref name="template"/>, filled by the
    /// installers <paramref name="installers"/> makes; that container runs its own hooks and goes with the copy.
    /// </summary>
    public static IRegistrationBuilder<T, SimpleActivatorData, SingleRegistrationStyle> BindFromSubContainerOnTemplate<T>(
        this ContainerBuilder builder, Template template, Func<IComponentContext, IEnumerable<IModule>> installers)
        where T : notnull
    {
        ArgumentNullException.ThrowIfNull(template);
        ArgumentNullException.ThrowIfNull(installers);
        var root = ScopeConventions.RootOf(builder);
        return builder.Register(c =>
        {
            var context = c.Resolve<IInstantiator>().InstantiateWithContext(template, root?.Transform, installers(c));
            return context.Resolve<T>();
        }).ExternallyOwned().SingleInstance();
    }

    /// <summary>A factory that makes a new <typeparamref name="T"/> per call, the argument going to its constructor by type.</summary>
    public static IRegistrationBuilder<IFactory<TArg, T>, SimpleActivatorData, SingleRegistrationStyle> BindFactory<TArg, T>(this ContainerBuilder builder)
        where T : class =>
        builder.Register(c => (IFactory<TArg, T>)new InstantiatingFactory<TArg, T>(c.Resolve<IInstantiator>())).SingleInstance();

    /// <summary>A factory that builds one child container per call with <paramref name="install"/> and returns the product resolved there.</summary>
    public static IRegistrationBuilder<IFactory<TArg, T>, SimpleActivatorData, SingleRegistrationStyle> BindSubContainerFactory<TArg, T>(
        this ContainerBuilder builder, Action<ContainerBuilder, TArg> install)
        where T : notnull
    {
        ArgumentNullException.ThrowIfNull(install);
        return builder.Register(c => (IFactory<TArg, T>)new SubContainerFactory<TArg, object?, T>(c.Resolve<ILifetimeScope>(), (b, a, _) => install(b, a)))
            .SingleInstance();
    }

    /// <inheritdoc cref="BindSubContainerFactory{TArg, T}"/>
    public static IRegistrationBuilder<IFactory<TArg1, TArg2, T>, SimpleActivatorData, SingleRegistrationStyle> BindSubContainerFactory<TArg1, TArg2, T>(
        this ContainerBuilder builder, Action<ContainerBuilder, TArg1, TArg2> install)
        where T : notnull
    {
        ArgumentNullException.ThrowIfNull(install);
        return builder.Register(c => (IFactory<TArg1, TArg2, T>)new SubContainerFactory<TArg1, TArg2, T>(c.Resolve<ILifetimeScope>(), install))
            .SingleInstance();
    }

    /// <summary>Fills the [Inject] members of an existing object from this container.</summary>
    public static void Inject(this ILifetimeScope scope, object target, params object[] extraArgs) =>
        Injector.InjectMembers(target, scope, extraArgs);

    /// <summary>Injects every component of an object and its descendants from this container.</summary>
    public static void InjectGameObject(this ILifetimeScope scope, GameObject root, params object[] extraArgs) =>
        Instantiator.InjectTree(root, scope, extraArgs);

    private static GameObject RequireRoot(ContainerBuilder builder, Type bound) =>
        ScopeConventions.RootOf(builder)
        ?? throw new InvalidOperationException($"{bound.Name} is bound from the context's objects, but this container is not built on an object.");

    private static void Collect<T>(GameObject go, List<T> into)
        where T : class
    {
        go.GetComponents(into);
        foreach (var child in go.Transform.Children)
        {
            if (child.GameObject.ActiveSelf)
            {
                Collect(child.GameObject, into);
            }
        }
    }
}

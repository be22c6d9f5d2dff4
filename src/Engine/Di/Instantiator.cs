using Autofac;
using Autofac.Core;
using Engine.Core;

namespace Engine.Di;

/// <summary>The instantiator of one container; every container of ours hands out its own.</summary>
public sealed class Instantiator(ILifetimeScope scope) : IInstantiator
{
    public ILifetimeScope Scope => scope;

    public GameObject Instantiate(Template template, Transform? parent = null, params object[] extraArgs)
    {
        ArgumentNullException.ThrowIfNull(template);
        return template.Instantiate(parent, root => InjectTree(root, scope, extraArgs), WorldFor(parent));
    }

    public GameObjectContext InstantiateWithContext(Template template, Transform? parent, IEnumerable<IModule> installers, params object[] extraArgs)
    {
        ArgumentNullException.ThrowIfNull(template);
        ArgumentNullException.ThrowIfNull(installers);
        GameObjectContext? context = null;
        template.Instantiate(
            parent,
            root =>
            {
                context = root.GetComponent<GameObjectContext>() ?? root.AddComponent<GameObjectContext>();
                foreach (var installer in installers)
                {
                    context.AddInstaller(installer);
                }

                InjectTree(root, scope, extraArgs);
            },
            WorldFor(parent));
        return context!;
    }

    public T Instantiate<T>(params object[] args)
        where T : class => (T)Instantiate(typeof(T), args);

    public object Instantiate(Type type, params object[] args)
    {
        ArgumentNullException.ThrowIfNull(type);
        return Injector.Create(type, scope, args ?? []);
    }

    public T AddComponent<T>(GameObject gameObject, params object[] args)
        where T : Component
    {
        ArgumentNullException.ThrowIfNull(gameObject);
        var component = (T)Injector.Create(typeof(T), scope, args ?? []);
        return gameObject.AddComponent(component);
    }

    public void Inject(object target, params object[] extraArgs) => Injector.InjectMembers(target, scope, extraArgs);

    public void InjectGameObject(GameObject root, params object[] extraArgs)
    {
        ArgumentNullException.ThrowIfNull(root);
        InjectTree(root, scope, extraArgs);
    }

    /// <summary>
    /// Walks a tree: a context met on the way builds its container from the enclosing one, and the objects
    /// under it are injected from it. The context's container exists before any component is injected, and
    /// the eager services are made with it, so components see them already.
    /// </summary>
    /// <summary>A copy without a parent goes into the container's world, whichever world is current on the calling thread.</summary>
    private World? WorldFor(Transform? parent) => parent?.World ?? scope.ResolveOptional<World>();

    internal static void InjectTree(GameObject go, ILifetimeScope scope, object[] extraArgs)
    {
        var context = go.GetComponent<GameObjectContext>();
        if (context is not null)
        {
            if (!context.IsBuilt)
            {
                context.Build(scope, extraArgs);
            }

            scope = context.Scope!;
        }

        foreach (var component in go.Components.ToArray())
        {
            if (component is not Transform && !component.IsDestroyed)
            {
                Injector.InjectMembers(component, scope, extraArgs);
            }
        }

        foreach (var child in go.Transform.Children.ToArray())
        {
            InjectTree(child.GameObject, scope, extraArgs);
        }
    }
}

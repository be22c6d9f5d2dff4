using Engine.Core;

namespace Engine.Di;

/// <summary>
/// Makes objects with the services of one container: copies of templates (building the containers of the
/// contexts they carry and injecting every component before it wakes) and plain classes. What it makes
/// belongs to the caller, not to the container.
/// </summary>
public interface IInstantiator
{
    /// <summary>The container this instantiator draws from.</summary>
    Autofac.ILifetimeScope Scope { get; }

    /// <summary>
    /// Copies a template under <paramref name="parent"/>. A <see cref="GameObjectContext"/> on the copy gets a
    /// child container of this one; every component is injected (extra arguments first, by type) before it wakes.
    /// </summary>
    GameObject Instantiate(Template template, Transform? parent = null, params object[] extraArgs);

    /// <summary>Copies a template and builds a child container on the copy's root, filled by <paramref name="installers"/>.</summary>
    GameObjectContext InstantiateWithContext(Template template, Transform? parent, IEnumerable<Autofac.Core.IModule> installers, params object[] extraArgs);

    /// <summary>Makes a plain class: constructor arguments from <paramref name="args"/> by type, the rest and [Inject] members from the container.</summary>
    T Instantiate<T>(params object[] args)
        where T : class;

    object Instantiate(Type type, params object[] args);

    /// <summary>Adds a new component, injected before it wakes.</summary>
    T AddComponent<T>(GameObject gameObject, params object[] args)
        where T : Component;

    /// <summary>Fills the [Inject] members of an existing object.</summary>
    void Inject(object target, params object[] extraArgs);

    /// <summary>Injects every component of an object and its descendants; contexts found on the way get their containers.</summary>
    void InjectGameObject(GameObject root, params object[] extraArgs);
}

using Autofac;
using Engine.Core;

namespace Engine.Di;

/// <summary>
/// Binds the services of one feature. An installer is an Autofac module, so a container runs its
/// <see cref="InstallBindings"/> once while it is being built.
/// </summary>
public abstract class Installer : Module
{
    /// <summary>The root object of the context whose container is being filled; null for the project's container.</summary>
    protected static GameObject? RootOf(ContainerBuilder builder) => ScopeConventions.RootOf(builder);

    public abstract void InstallBindings(ContainerBuilder builder);

    protected sealed override void Load(ContainerBuilder builder) => InstallBindings(builder);
}

using Autofac;

namespace Engine.Di;

/// <summary>Child containers that go with their parent: Autofac leaves a child standing when its parent is disposed.</summary>
internal static class OwnedScopes
{
    /// <summary>
    /// A new tag for a child made by a factory for one product; it goes when that product's context goes.
    /// Each child gets its own, since a product may make products of its own (a level its monster) and
    /// tags must not repeat along a chain of containers.
    /// </summary>
    public static object NewFactoryTag() => new FactoryScopeTag();

    public static bool IsFactoryTag(object? tag) => tag is FactoryScopeTag;

    public static ILifetimeScope BeginChild(ILifetimeScope parent, object? tag, Action<ContainerBuilder> configure, object owner)
    {
        var child = tag is null
            ? parent.BeginLifetimeScope(b =>
            {
                ScopeConventions.Apply(b, owner, null);
                configure(b);
            })
            : parent.BeginLifetimeScope(tag, b =>
            {
                ScopeConventions.Apply(b, owner, null);
                configure(b);
            });
        TieToParent(parent, child);
        return child;
    }

    /// <summary>Disposes <paramref name="child"/> with <paramref name="parent"/>, unless it goes first.</summary>
    public static void TieToParent(ILifetimeScope parent, ILifetimeScope child)
    {
        EventHandler<Autofac.Core.Lifetime.LifetimeScopeEndingEventArgs> parentEnding = (_, _) => child.Dispose();
        parent.CurrentScopeEnding += parentEnding;
        child.CurrentScopeEnding += (_, _) => parent.CurrentScopeEnding -= parentEnding;
    }

    private sealed class FactoryScopeTag
    {
        public override string ToString() => "factory product";
    }
}

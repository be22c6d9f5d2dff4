using Autofac;

namespace Engine.Di;

/// <summary>
/// A factory that builds one child container per call, filled by an install method given the call's
/// arguments, and returns the product resolved there. The child goes with the factory's container, or
/// earlier when a context built on it (the product's template copy) is destroyed.
/// </summary>
internal sealed class SubContainerFactory<TArg1, TArg2, T>(ILifetimeScope scope, Action<ContainerBuilder, TArg1, TArg2> install)
    : IFactory<TArg1, TArg2, T>, IFactory<TArg1, T>
    where T : notnull
{
    public T Create(TArg1 arg1, TArg2 arg2)
    {
        var child = OwnedScopes.BeginChild(scope, OwnedScopes.NewFactoryTag(), b => install(b, arg1, arg2), new object());
        try
        {
            return child.Resolve<T>();
        }
        catch
        {
            child.Dispose();
            throw;
        }
    }

    public T Create(TArg1 arg) => Create(arg, default!);
}

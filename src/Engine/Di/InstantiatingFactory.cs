namespace Engine.Di;

/// <summary>A factory that makes a new <typeparamref name="T"/> per call with the services of its container.</summary>
internal sealed class InstantiatingFactory<TArg, T>(IInstantiator instantiator) : IFactory<TArg, T>
    where T : class
{
    public T Create(TArg arg) => arg is null ? instantiator.Instantiate<T>() : instantiator.Instantiate<T>(arg);
}

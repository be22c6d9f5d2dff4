namespace Halvrick.Utils;

/// <summary>A lazily made single object of a plain class, for code outside any container.</summary>
public static class Singletone<T>
    where T : class, new()
{
    private static T? s_Instance;

    public static T Instance => EnsureInstanceCreated();

    public static bool IsInstanceExists => s_Instance is not null;

    public static T EnsureInstanceCreated() => s_Instance ??= new T();
}

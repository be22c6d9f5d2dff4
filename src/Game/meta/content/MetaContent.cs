using Autofac;
using Engine.Content;
using Engine.Core;

namespace Halvrick.Meta;

/// <summary>Reads the meta-game's authored records; a missing or unreadable one is logged and its built-in (empty) form applies.</summary>
internal static class MetaContent
{
    public static T Load<T>(IComponentContext context, string path)
        where T : class, new()
    {
        if (context.TryResolve<Resources>(out var resources) && resources.TryLoad<T>(path, out var authored))
        {
            return authored;
        }

        Log.Warning($"The {typeof(T).Name} \"{path}\" could not be read; its built-in values apply.");
        return new T();
    }
}

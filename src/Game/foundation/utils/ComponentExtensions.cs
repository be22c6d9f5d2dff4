/*
 * Adds a component only when GetComponent returns null, otherwise handing back the one found; the
 * Component overload works on its owner's GameObject.
 */
using Engine.Core;

namespace Halvrick.Utils;

public static class ComponentExtensions
{
    public static T AddComponentIfNone<T>(this GameObject gameObject)
        where T : Component, new() => gameObject.GetComponent<T>() ?? gameObject.AddComponent<T>();

    public static T AddComponentIfNone<T>(this Component component)
        where T : Component, new() => component.GameObject.AddComponentIfNone<T>();
}

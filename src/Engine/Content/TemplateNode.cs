/*
 * Holds one checked object description and builds it onto a game object. ApplyTo sets the layer,
 * tag and pose, adds the components through ComponentEntry.AddTo, then creates each child and
 * recurses into it. Nodes are only read while building, so one tree can be applied many times.
 */
using System.Numerics;
using System.Reflection;
using Engine.Core;

namespace Engine.Content;

/// <summary>One object of a data template, checked and resolved when the file was read.</summary>
internal sealed class TemplateNode
{
    public required string Name { get; init; }

    public bool Active { get; init; } = true;

    /// <summary>
    /// Null here, as in the tag and pose values, means the file said nothing, and ApplyTo leaves
    /// the object's own value as it is.
    /// </summary>
    public int? Layer { get; init; }

    public string? Tag { get; init; }

    public Vector3? Position { get; init; }

    public Quaternion? Rotation { get; init; }

    public Vector3? Scale { get; init; }

    public List<ComponentEntry> Components { get; } = [];

    public List<TemplateNode> Children { get; } = [];

    /// <summary>Gives an object made for this node its pose, components and children; it is inactive while this runs.</summary>
    public void ApplyTo(GameObject go, string source)
    {
        if (Layer is { } layer)
        {
            go.Layer = layer;
        }

        if (Tag is not null)
        {
            go.Tag = Tag;
        }

        var t = go.Transform;
        if (Position is { } p)
        {
            t.LocalPosition = p;
        }

        if (Rotation is { } r)
        {
            t.LocalRotation = r;
        }

        if (Scale is { } s)
        {
            t.LocalScale = s;
        }

        foreach (var entry in Components)
        {
            entry.AddTo(go, source);
        }

        foreach (var childNode in Children)
        {
            var child = new GameObject(childNode.Name, t, go.World);
            // The child's own flag is set before its components exist. It still isn't active in
            // the hierarchy, because the parent is inactive while this runs.
            child.SetActive(childNode.Active);
            childNode.ApplyTo(child, source);
        }
    }

    internal sealed class ComponentEntry
    {
        public required Type Type { get; init; }

        public bool? Enabled { get; init; }

        /// <summary>
        /// Value is a delegate, not a finished value, so each component built from this entry asks
        /// for its own.
        /// </summary>
        public List<(MemberInfo Member, Func<object?> Value)> Members { get; } = [];

        public void AddTo(GameObject go, string source)
        {
            var component = go.AddComponent(Type);
            foreach (var (member, value) in Members)
            {
                try
                {
                    // Inside the try because the conversion may throw too; a failed member is
                    // logged and the remaining ones are still set.
                    var v = value();
                    if (member is FieldInfo f)
                    {
                        f.SetValue(component, v);
                    }
                    else
                    {
                        ((PropertyInfo)member).SetValue(component, v);
                    }
                }
                catch (Exception e)
                {
                    // Reflection wraps what a property setter throws, so the wrapper is removed to
                    // log the real cause.
                    var inner = e is TargetInvocationException { InnerException: { } ie } ? ie : e;
                    Log.Exception(inner, $"{source}: setting {Type.Name}.{member.Name} on {go.Name} failed");
                }
            }

            // Applied after the members. An "enabled" value on a component that is not a Behaviour
            // has no effect.
            if (Enabled is { } enabled && component is Behaviour b)
            {
                b.Enabled = enabled;
            }
        }
    }
}

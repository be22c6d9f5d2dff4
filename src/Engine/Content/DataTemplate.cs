using Engine.Core;

namespace Engine.Content;

/// <summary>A template read from a data file (<c>*.template.json</c> or bundle content): an object tree with components and their values.</summary>
public sealed class DataTemplate : Template
{
    private readonly TemplateNode _root;

    internal DataTemplate(TemplateNode root, string source)
        : base(root.Name)
    {
        _root = root;
        Source = source;
        ActiveOnCreate = root.Active;
    }

    /// <summary>The file or address it was read from, for log lines.</summary>
    public string Source { get; }

    /// <summary>
    /// The value a copy's root would give the member of that name on its first component of that type (or
    /// of a type derived from it), read without making a copy: for data a reader needs ahead of any level
    /// being built. False when the root has no such component or the file sets no such member; a value
    /// that cannot be made is logged and reads as not set.
    /// </summary>
    public bool TryReadRootMember(Type componentType, string memberName, out object? value)
    {
        ArgumentNullException.ThrowIfNull(componentType);
        value = null;
        var entry = _root.Components.FirstOrDefault(c => componentType.IsAssignableFrom(c.Type));
        if (entry is null)
        {
            return false;
        }

        foreach (var (member, make) in entry.Members)
        {
            if (member.Name != memberName)
            {
                continue;
            }

            try
            {
                value = make();
                return true;
            }
            catch (Exception e)
            {
                Log.Exception(e, $"{Source}: reading {entry.Type.Name}.{memberName} failed");
                return false;
            }
        }

        return false;
    }

    protected override void Build(GameObject root) => _root.ApplyTo(root, Source);
}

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

    protected override void Build(GameObject root) => _root.ApplyTo(root, Source);
}

using Engine.Core;

namespace Halvrick.Pooling;

/// <summary>An authored reference to a template, so content can name what to pool.</summary>
public sealed class ScriptableTemplate
{
    public Template? Template { get; set; }

    /// <summary>The template, or null when none was chosen.</summary>
    public Template? GetTemplate() => Template;
}

namespace Halvrick.Utils;

/// <summary>Marks an int field as a layer index (0-31) rather than a plain number, for tools that edit it.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class LayerAttribute : Attribute
{
}

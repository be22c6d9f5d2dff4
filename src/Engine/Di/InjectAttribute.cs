namespace Engine.Di;

/// <summary>
/// Marks a field, a settable property or a method (each parameter resolved) to be filled by the container,
/// private ones included. Fields come first, then properties, then methods; base classes before derived.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property | AttributeTargets.Method, Inherited = true)]
public sealed class InjectAttribute : Attribute
{
    /// <summary>Left as it is when nothing is bound for it, instead of failing the injection.</summary>
    public bool Optional { get; init; }
}

namespace Halvrick.Meta.DebugMenu;

/// <summary>Marks a field the debug menu reads and writes, under an empty marker type that names the menu's control.</summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = false)]
public sealed class DebugMenuParameterAttribute(Type debugMenuParameterType) : Attribute
{
    public Type DebugMenuParameterType { get; } = debugMenuParameterType ?? throw new ArgumentNullException(nameof(debugMenuParameterType));
}

namespace Halvrick.Utils;

/// <summary>A text carried by an enumeration member, such as an advertising placement's name.</summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = true)]
public sealed class EnumStringValue(string stringValue) : Attribute
{
    public string StringValue { get; } = stringValue;
}

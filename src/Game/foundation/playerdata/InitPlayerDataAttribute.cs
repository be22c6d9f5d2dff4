namespace Halvrick.PlayerDataSystem;

/// <summary>Marks a class as a stored record: the registry makes, keys and loads one of each at start.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true, AllowMultiple = false)]
public sealed class InitPlayerDataAttribute : Attribute
{
}

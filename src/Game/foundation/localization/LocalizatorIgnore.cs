using Engine.Core;

namespace Halvrick.Localization;

/// <summary>Marks an authored label as deliberately not localized (numbers, names); nothing reads it at run time.</summary>
public sealed class LocalizatorIgnore : Component
{
}

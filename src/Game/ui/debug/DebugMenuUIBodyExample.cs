namespace Halvrick.Meta.DebugMenu;

/// <summary>A menu body with nothing of its own: what the root shows when no body was authored for it.</summary>
public sealed class DebugMenuUIBodyExample : DebugMenuUIBodyBase
{
}

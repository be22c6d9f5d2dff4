using System.Numerics;

namespace Engine.Input;

/// <summary>Values written by on-screen controls; the action maps read them like a device.</summary>
public sealed class VirtualControls
{
    /// <summary>The on-screen stick, each axis in -1..1 (x right, y up).</summary>
    public Vector2 Stick { get; set; }
}

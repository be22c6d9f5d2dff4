using System.Numerics;
using Engine.Core;

namespace Engine.Input;

/// <summary>Reads the platform's devices once a frame, before anything else runs.</summary>
public sealed class InputSystem(World world) : IEngineModule
{
    public int Order => ModuleOrder.Input;

    /// <summary>The devices' state this frame.</summary>
    public RawInputState Current { get; } = new();

    /// <summary>The devices' state last frame, for pressed-this-frame tests.</summary>
    public RawInputState Previous { get; } = new();

    /// <summary>Controls drawn on screen (the on-screen stick) that the action maps read like devices.</summary>
    public VirtualControls VirtualControls { get; } = new();

    public void EarlyUpdate()
    {
        Previous.CopyFrom(Current);
        world.Platform.PollInput(Current);
    }
}

/// <summary>Values written by on-screen controls.</summary>
public sealed class VirtualControls
{
    /// <summary>The on-screen stick, each axis in -1..1 (x right, y up).</summary>
    public Vector2 Stick { get; set; }
}

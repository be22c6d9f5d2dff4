using System.Numerics;
using Engine.Backend.Headless;
using Engine.Core;
using Engine.Input;

namespace Engine.Tests.Input;

/// <summary>A headless world whose devices the test sets before each frame.</summary>
internal sealed class InputTestRig : IDisposable
{
    public InputTestRig()
    {
        World = new World();
        Platform = (HeadlessPlatform)World.Platform;
        Input = InputSystem.Of(World);
    }

    public World World { get; }

    public HeadlessPlatform Platform { get; }

    public InputSystem Input { get; }

    /// <summary>Holds exactly these keys for the next frame, then runs it.</summary>
    public void Frame(params Key[] keys)
    {
        Platform.Input.KeysDown.Clear();
        Platform.Input.KeysDown.UnionWith(keys);
        World.Step(1f / 60f);
    }

    public void Stick(Vector2 value)
    {
        Input.VirtualControls.Stick = value;
        World.Step(1f / 60f);
    }

    public InputActionMap Map(string json, string mapName)
    {
        var map = InputActionAsset.FromJson(json).GetActionMap(mapName);
        map.Enable(Input);
        return map;
    }

    public void Dispose() => World.Dispose();
}

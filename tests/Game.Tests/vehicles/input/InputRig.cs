/*
 * Sets up the world, the player inputs and the canvas, and turns simple test steps into device
 * state. Nothing reaches the actions or the interface until a frame runs; the pointer methods run
 * one themselves, while changes made through Devices or Stick wait for Frame. Keys and buttons
 * stay down until they are removed.
 */
using System.Numerics;
using Engine.Backend.Headless;
using Engine.Content;
using Engine.Core;
using Engine.Input;
using Engine.Mathematics;
using Engine.UI;
using Halvrick;

namespace Game.Tests.Vehicles.Input;

/// <summary>
/// A headless world with the authored player inputs enabled and an 800 × 600 canvas; the pointer is
/// moved in canvas pixels (y up, origin at the bottom left).
/// </summary>
internal sealed class InputRig : IDisposable
{
    public InputRig()
    {
        // Panel subtracts half of this size, 400 by 300, to place things from the canvas centre,
        // so the two must change together.
        Platform = new HeadlessPlatform(800, 600);
        World = new World(Platform);
        Inputs = PlayerInputs.FromResources(new Resources());
        Inputs.Enable(InputSystem.Of(World));
        Canvas = UiBuilder.Canvas(world: World);
    }

    public HeadlessPlatform Platform { get; }

    public World World { get; }

    public PlayerInputs Inputs { get; }

    public Canvas Canvas { get; }

    public RawInputState Devices => Platform.Input;

    /// <summary>
    /// The virtual stick that the bindings read; setting it skips the on-screen control.
    /// </summary>
    public Vector2 Stick
    {
        get => InputSystem.Of(World).VirtualControls.Stick;
        set => InputSystem.Of(World).VirtualControls.Stick = value;
    }

    public (float Steer, float Vertical, float Acceleration) Read()
    {
        var actions = Inputs.VehicleInputs;
        return (actions.Steering.ReadValue<float>(), actions.VerticalPush.ReadValue<float>(), actions.Acceleration.ReadValue<float>());
    }

    public void Frame() => World.Step(1f / 60f);

    /// <summary>A panel of the canvas centred at a canvas point.</summary>
    public Image Panel(string name, Vector2 centre, Vector2 size) =>
        UiBuilder.Panel(Canvas.Transform, name, ColorF.White, centre - new Vector2(400f, 300f), size);

    public void PointerTo(Vector2 p)
    {
        // The device counts y from the top, so a canvas height of 150 becomes 600 - 150 = 450.
        Devices.MousePosition = new Vector2(p.X, Platform.ScreenHeight - p.Y);
        Frame();
    }

    public void Press(Vector2 p)
    {
        Devices.MousePosition = new Vector2(p.X, Platform.ScreenHeight - p.Y);
        Devices.MouseButtonsDown.Add(MouseButton.Left);
        Frame();
    }

    public void Release()
    {
        Devices.MouseButtonsDown.Remove(MouseButton.Left);
        Frame();
    }

    public void Dispose()
    {
        // The inputs were enabled on this world's input system, so they go before it.
        Inputs.Dispose();
        World.Dispose();
    }
}

/*
 * Gives UI tests a world, a canvas and a simulated mouse with no window. The constructor builds
 * platform, world, canvas and module in that order, since each rests on the one before. The mouse
 * methods set the input state first and then step the world by one frame of 1/60 s, so the UI has
 * already seen the input when they return.
 */
using System.Numerics;
using Engine.Backend.Headless;
using Engine.Core;
using Engine.Input;
using Engine.Mathematics;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>A headless world with one 800 × 600 canvas and a mouse the test moves in canvas pixels (y up).</summary>
internal sealed class UiFixture : IDisposable
{
    public UiFixture(int width = 800, int height = 600)
    {
        Platform = new HeadlessPlatform(width, height);
        World = new World(Platform);
        Canvas = UiBuilder.Canvas(world: World);
        Ui = UiModule.Of(World);
    }

    public HeadlessPlatform Platform { get; }

    public World World { get; }

    public Canvas Canvas { get; }

    public UiModule Ui { get; }

    public Transform Root => Canvas.Transform;

    public void MoveTo(Vector2 p)
    {
        // The platform counts the mouse's y from the top and tests count from the bottom, hence
        // the flip.
        Platform.Input.MousePosition = new Vector2(p.X, Platform.ScreenHeight - p.Y);
        World.Step(1f / 60f);
    }

    public void Press(Vector2 p)
    {
        Platform.Input.MousePosition = new Vector2(p.X, Platform.ScreenHeight - p.Y);
        // The button stays down over later frames until Release, which is what makes Drag
        // possible.
        Platform.Input.MouseButtonsDown.Add(MouseButton.Left);
        World.Step(1f / 60f);
    }

    public void Release()
    {
        Platform.Input.MouseButtonsDown.Remove(MouseButton.Left);
        World.Step(1f / 60f);
    }

    public void Click(Vector2 p)
    {
        // The pointer rests on the point for one frame before the press, so a click takes three
        // frames in all.
        MoveTo(p);
        Press(p);
        Release();
    }

    /// <summary>A click pressed and let go between two frames, as a quick click reaches the engine.</summary>
    public void QuickClick(Vector2 p)
    {
        Platform.Input.MousePosition = new Vector2(p.X, Platform.ScreenHeight - p.Y);
        // Only the pressed set is touched, never the held one, so no Release has to follow.
        Platform.Input.MouseButtonsPressed.Add(MouseButton.Left);
        World.Step(1f / 60f);
    }

    /// <summary>Press at one point, move there in steps, release.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 5)
    {
        Press(from);
        for (var i = 1; i <= steps; i++)
        {
            // The cast avoids integer division, and the last step is exactly at the end point:
            // with 5 steps, 0.2 up to 1 of the way.
            MoveTo(Vector2.Lerp(from, to, i / (float)steps));
        }

        Release();
    }

    /// <summary>
    /// Without a parent, center is a canvas point and is made relative to (400, 300), the middle of
    /// the default canvas. With a parent it is passed on as an offset.
    /// </summary>
    public Image Panel(string name, Vector2 center, Vector2 size, Transform? parent = null) =>
        UiBuilder.Panel(parent ?? Root, name, ColorF.White, center - (parent is null ? new Vector2(400f, 300f) : Vector2.Zero), size);

    public void Dispose() => World.Dispose();
}

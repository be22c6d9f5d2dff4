using System.Numerics;
using Engine.Backend.Headless;
using Engine.Core;
using Engine.Input;
using Engine.Storage;
using Engine.UI;

namespace Publisher.Tests;

/// <summary>A headless world, a private data folder and an in-memory preference store, with a mouse that clicks controls.</summary>
internal sealed class SdkFixture : IDisposable
{
    public const float Frame = 1f / 60f;

    public SdkFixture()
    {
        Platform = new HeadlessPlatform(1280, 720);
        World = new World(Platform);
    }

    public HeadlessPlatform Platform { get; }

    public World World { get; }

    public TempFolder Folder { get; } = new();

    public InMemoryPreferenceStore Store { get; } = new();

    public static string ShippedContent => Path.Combine(AppContext.BaseDirectory, "content");

    public LocalSdkInitialization Initialized() => new(World, 0f);

    public void Seconds(float seconds) => World.Frames((int)MathF.Ceiling(seconds / Frame), Frame);

    /// <summary>Moves the mouse over the control's centre, presses and releases, a frame each.</summary>
    public void Click(Component control)
    {
        UiModule.Of(World).LayoutNow();
        var centre = RectTransform.Of(control.GameObject).WorldRect.Center;
        Platform.Input.MousePosition = new Vector2(centre.X, Platform.ScreenHeight - centre.Y);
        World.Step(Frame);
        Platform.Input.MouseButtonsDown.Add(MouseButton.Left);
        World.Step(Frame);
        Platform.Input.MouseButtonsDown.Remove(MouseButton.Left);
        World.Step(Frame);
    }

    public void Dispose()
    {
        World.Dispose();
        Folder.Dispose();
    }
}

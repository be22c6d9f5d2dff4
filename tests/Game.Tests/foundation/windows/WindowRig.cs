using Autofac;
using Engine;
using Engine.Backend.Headless;
using Engine.Content;
using Engine.Core;
using Engine.Di;
using Engine.Input;
using Engine.UI;
using Halvrick.Installers;
using Halvrick.UISystem;

namespace Game.Tests.Foundation.Windows;

/// <summary>A headless world with the window provider built by the root container and the probe windows registered.</summary>
public sealed class WindowRig : IDisposable
{
    public const float Frame = 1f / 60f;

    public WindowRig()
    {
        World = EngineSetup.CreateWorld(Platform);
        Register<ProbeWindow>();
        Register<OtherProbeWindow>();
        Register<DerivedProbeWindow>();
        Register<KeptProbeWindow>();
        Register<BrokenHideWindow>();
        var project = ProjectContext.Create(World, [new UIInstaller(UIWindowsProviderTemplate.Create())], b =>
        {
            b.BindInstance(Resources);
            b.BindInstance(Service);
        });
        Provider = project.Container.Resolve<UIWindowsProvider>();
    }

    public HeadlessPlatform Platform { get; } = new();

    public World World { get; }

    public Resources Resources { get; } = new(Path.GetTempPath());

    public WindowTestService Service { get; } = new();

    public UIWindowsProvider Provider { get; }

    /// <summary>Frames enough for a window animation of the default length to end.</summary>
    public static int AnimationFrames => (int)MathF.Ceiling(new WindowAnimator().Duration / Frame) + 2;

    public void Animate() => World.Frames(AnimationFrames, Frame);

    /// <summary>Holds the back key down for one frame, then lets it go.</summary>
    public void PressBack()
    {
        Platform.Input.KeysDown.Add(Key.Escape);
        World.Step(Frame);
        Platform.Input.KeysDown.Remove(Key.Escape);
        World.Step(Frame);
    }

    public void Dispose() => World.Dispose();

    private void Register<T>()
        where T : ProbeWindow, new() =>
        Resources.Register(UIWindowsProvider.ResourcesWindowsPath + typeof(T).Name, UIWindowTemplate.Create<T>((root, _) =>
            UiBuilder.Button(root.Transform, "Close", "Close", System.Numerics.Vector2.Zero, new System.Numerics.Vector2(200f, 60f))));
}

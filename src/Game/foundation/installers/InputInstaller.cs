using Autofac;
using Autofac.Core;
using Engine.Content;
using Engine.Core;
using Engine.Di;
using Engine.Input;
using Halvrick.Inputs;

namespace Halvrick.Installers;

/// <summary>
/// The player's controls for the whole run: the on-screen stick from a new copy of its template with the
/// press relay on the stick's own object, the input actions enabled once, the per-frame source that hands
/// the vehicle actions to the driving model, and the launch trigger of the start screen.
/// </summary>
public sealed partial class InputInstaller : Installer
{
    public InputInstaller(Template joystickTemplate)
    {
        JoystickTemplate = joystickTemplate ?? throw new ArgumentNullException(nameof(joystickTemplate));
    }

    /// <summary>The template object carrying the <see cref="DynamicScreenStick"/>.</summary>
    public Template JoystickTemplate { get; }

    public override void InstallBindings(ContainerBuilder builder)
    {
        var template = JoystickTemplate;
        builder.Register(c => CopyStick(c, template)).AsSelf().ExternallyOwned().SingleInstance().Eager();

        // On the stick's object, so a press anywhere on the stick's area counts as the press that launches.
        builder.Register(c => c.Resolve<IInstantiator>().AddComponent<InputClickHandler>(c.Resolve<DynamicScreenStick>().GameObject))
            .AsSelf().ExternallyOwned().SingleInstance().Eager();

        builder.Register(c =>
        {
            var inputs = PlayerInputs.FromResources(c.Resolve<Resources>());
            inputs.Enable(InputSystem.Of(c.Resolve<World>()));
            return inputs;
        }).AsSelf().SingleInstance().Eager();
        builder.Register(c => c.Resolve<PlayerInputs>().VehicleInputs).AsSelf().SingleInstance().Eager();

        builder.RegisterType<PlayerVehicleController>().AsInterfacesAndSelf().SingleInstance().Eager();
        builder.RegisterType<WindowsStartScreenState>().As<IStartScreenState>().SingleInstance();
        builder.RegisterType<RaceLaunchInputProvider>().AsInterfacesAndSelf().SingleInstance().Eager();
    }

    /// <summary>The first stick among the copy's objects; the copy lives for the whole run, like the root container.</summary>
    private static DynamicScreenStick CopyStick(IComponentContext context, Template template)
    {
        var copy = context.Resolve<IInstantiator>().Instantiate(template);
        return copy.GetComponentInChildren<DynamicScreenStick>(includeInactive: true)
            ?? throw new DependencyResolutionException($"The copy of {template.Name} has no {nameof(DynamicScreenStick)}.");
    }
}

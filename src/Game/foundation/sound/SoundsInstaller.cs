using Autofac;
using Autofac.Core;
using Engine.Audio;
using Engine.Content;
using Engine.Core;
using Engine.Di;

namespace Halvrick.Sound;

/// <summary>
/// Brings in the game's sound: the world's sound engine with the game's banks loaded, the haptics of a
/// machine without vibration, and the sound controller on a new copy of its template, made at start-up.
/// </summary>
public sealed class SoundsInstaller : Installer
{
    /// <summary>Where the controller's template lives among the resources.</summary>
    public const string ControllerTemplatePath = "sound/SoundController";

    /// <summary>The banks' folder under the resources' content root.</summary>
    public const string BankFolderName = "sound";

    private readonly string? _bankFolder;

    /// <summary>
    /// The game's own installer: the controller's template and the banks are read from the game's
    /// <see cref="Resources"/> when the container is built, so they follow its content root.
    /// </summary>
    public SoundsInstaller()
    {
    }

    public SoundsInstaller(Template soundsCountrollerTemplate, string? bankFolder = null)
    {
        SoundsCountrollerTemplate = soundsCountrollerTemplate ?? throw new ArgumentNullException(nameof(soundsCountrollerTemplate));
        _bankFolder = bankFolder ?? GameSoundBanks.DefaultFolder;
    }

    /// <summary>The template of the object that carries the <see cref="SoundController"/>; none when it is read from the resources.</summary>
    public Template? SoundsCountrollerTemplate { get; }

    /// <summary>The banks' folder; none when it is the resources' own.</summary>
    public string? BankFolder => _bankFolder;

    public override void InstallBindings(ContainerBuilder builder)
    {
        var folder = _bankFolder;
        builder.Register(c =>
        {
            var engine = SoundEngine.Of(c.Resolve<World>());
            GameSoundBanks.LoadInto(engine, folder ?? BankFolderOf(c));
            return new SoundEngineAudio(engine);
        }).As<IAudioEngine>().SingleInstance();
        builder.RegisterType<NoDeviceHaptics>().As<IHapticsService>().SingleInstance();
        if (SoundsCountrollerTemplate is { } template)
        {
            builder.BindTemplateComponent<SoundController>(template).AsInterfacesAndSelf().Eager();
            return;
        }

        builder.Register(c =>
        {
            var copy = c.Resolve<IInstantiator>().Instantiate(ControllerTemplate(c.Resolve<Resources>()));
            return copy.GetComponentInChildren<SoundController>(includeInactive: true)
                ?? throw new DependencyResolutionException($"The copy of {copy.Name} has no {nameof(SoundController)}.");
        }).ExternallyOwned().SingleInstance().AsInterfacesAndSelf().Eager();
    }

    private static string BankFolderOf(IComponentContext context) =>
        context.TryResolve<Resources>(out var resources)
            ? Path.Combine(resources.ContentRoot, BankFolderName)
            : GameSoundBanks.DefaultFolder;

    /// <summary>
    /// A game without the authored controller still applies the player's mutes and plays its music from a
    /// bare one: a missing file must not cost the player the settings they chose.
    /// </summary>
    private static Template ControllerTemplate(Resources resources)
    {
        if (resources.TryLoad<Template>(ControllerTemplatePath, out var template))
        {
            return template;
        }

        Log.Error($"The sound controller's template \"{ControllerTemplatePath}\" is missing; a bare controller plays the music.");
        return new CodeTemplate(nameof(SoundController), root => root.AddComponent<SoundController>());
    }
}

using Autofac;
using Engine.Audio;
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

    public SoundsInstaller(Template soundsCountrollerTemplate, string? bankFolder = null)
    {
        SoundsCountrollerTemplate = soundsCountrollerTemplate ?? throw new ArgumentNullException(nameof(soundsCountrollerTemplate));
        BankFolder = bankFolder ?? GameSoundBanks.DefaultFolder;
    }

    /// <summary>The template of the object that carries the <see cref="SoundController"/>.</summary>
    public Template SoundsCountrollerTemplate { get; }

    public string BankFolder { get; }

    public override void InstallBindings(ContainerBuilder builder)
    {
        var folder = BankFolder;
        builder.Register(c =>
        {
            var engine = SoundEngine.Of(c.Resolve<World>());
            GameSoundBanks.LoadInto(engine, folder);
            return new SoundEngineAudio(engine);
        }).As<IAudioEngine>().SingleInstance();
        builder.RegisterType<NoDeviceHaptics>().As<IHapticsService>().SingleInstance();
        builder.BindTemplateComponent<SoundController>(SoundsCountrollerTemplate).AsInterfacesAndSelf().Eager();
    }
}

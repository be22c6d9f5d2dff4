using Autofac;
using Engine.Content;
using Engine.Core;
using Engine.Di;

namespace Halvrick.Monster;

/// <summary>
/// Binds the run's one <see cref="CombatController"/> with the tolerance band and factors a designer authors
/// in <see cref="ResourcePath"/>. Made without the authored asset it changes nothing: band 0, both factors 1.
/// </summary>
public sealed class CombatInstaller : Installer
{
    /// <summary>Where the authored combat constants live among the resources.</summary>
    public const string ResourcePath = "monster/CombatInstaller";

    /// <summary>The relative band around equal power within which the vehicle carves as it is.</summary>
    public float Eps { get; init; }

    /// <summary>The factor when the monster is clearly stronger.</summary>
    public float Klow { get; init; } = 1f;

    /// <summary>The factor when the vehicle is clearly stronger.</summary>
    public float Khigh { get; init; } = 1f;

    /// <summary>
    /// The authored installer. A missing or unreadable asset, or one whose values no combat rule can use (a
    /// negative band, a factor that is not a positive number), is logged and the neutral installer serves.
    /// </summary>
    public static CombatInstaller FromContent(Resources resources)
    {
        ArgumentNullException.ThrowIfNull(resources);
        if (resources.Load<CombatInstaller>(ResourcePath) is not { } authored)
        {
            Log.Error($"The combat constants \"{ResourcePath}\" could not be read; combat power changes nothing in this run");
            return new CombatInstaller();
        }

        if (!(float.IsFinite(authored.Eps) && authored.Eps >= 0f && IsFactor(authored.Klow) && IsFactor(authored.Khigh)))
        {
            Log.Error($"The combat constants \"{ResourcePath}\" (Eps {authored.Eps}, Klow {authored.Klow}, Khigh {authored.Khigh}) are not usable; combat power changes nothing in this run");
            return new CombatInstaller();
        }

        return authored;
    }

    public override void InstallBindings(ContainerBuilder builder)
    {
        var (eps, kHigh, kLow) = (Eps, Khigh, Klow);
        builder.Register(_ => new CombatController(eps, kHigh, kLow)).AsImplementedInterfaces().AsSelf().SingleInstance();
    }

    private static bool IsFactor(float value) => float.IsFinite(value) && value > 0f;
}

using Autofac;
using Engine.Di;

namespace Halvrick.Monster;

/// <summary>Binds the run's one <see cref="CombatController"/> with the authored tolerance band and factors.</summary>
public sealed class CombatInstaller : Installer
{
    /// <summary>The relative band around equal power within which the vehicle carves as it is.</summary>
    public float Eps { get; init; } = 0.1f;

    /// <summary>The factor when the monster is clearly stronger.</summary>
    public float Klow { get; init; } = 0.6f;

    /// <summary>The factor when the vehicle is clearly stronger.</summary>
    public float Khigh { get; init; } = 1.5f;

    public override void InstallBindings(ContainerBuilder builder)
    {
        var (eps, kHigh, kLow) = (Eps, Khigh, Klow);
        builder.Register(_ => new CombatController(eps, kHigh, kLow)).AsImplementedInterfaces().AsSelf().SingleInstance();
    }
}

using System.Numerics;
using Autofac;
using Engine.Core;
using Engine.Physics;
using Game.Testing;
using Halvrick.Vehicles;

namespace Game.Tests.Vehicles.Weapons;

/// <summary>
/// The remote weapons setting as the booted game reads it for the top armoured tier's turret: an entry for the
/// turret changes its numbers, its shells' blast and the distance the vehicle goes before it may fire; a text
/// that cannot be read is logged and the turret fires as authored.
/// </summary>
public sealed class TurretRemoteSettingsTests : IDisposable
{
    private const string TurretEntry = """{"FireAllowDistance":9,"Weapons":[{"Id":"Turret","Data":"{\"Dispersion\":0,\"LaunchCooldown\":0.25,\"ProjectilesPerLaunch\":2,\"MaxLaunches\":3,\"Radius\":4}"}]}""";

    private readonly string _folder = Directory.CreateTempSubdirectory("halvrick-turret-remote-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    public static TheoryData<string?, bool, float, string?> Settings => new()
    {
        // the remote text, whether the turret's entry applies, the distance before the guns may fire, a fragment of the error logged
        { null, false, WeaponController.DefaultFireAllowDistance, null },
        { TurretEntry, true, 9f, null },
        { """{"FireAllowDistance":9,"Weapons":[{"Id":"Cannon","Data":"{\"MaxLaunches\":1}"}]}""", false, 9f, null },
        { "{not json", false, WeaponController.DefaultFireAllowDistance, "remote weapons settings could not be read" },
        { """{"FireAllowDistance":7,"Weapons":[{"Id":"Turret","Data":"{broken"}]}""", false, 7f, "weapon \"Turret\" could not be read" },
    };

    [Theory]
    [MemberData(nameof(Settings))]
    public void The_turret_takes_its_remote_entry_and_keeps_its_own_numbers_when_the_text_is_bad(string? text, bool applies, float distance, string? error)
    {
        if (text is not null)
        {
            File.WriteAllText(Path.Combine(_folder, "remote-config.override.json"), Newtonsoft.Json.JsonConvert.SerializeObject(new Dictionary<string, string> { ["weapons_config"] = text }));
        }

        using var log = Log.Capture();
        using var game = HeadlessGame.Boot(new HeadlessGameOptions { DataFolder = _folder });
        var config = game.Container.Resolve<VehiclesData>().GetConfig("Juggernaut")!;
        var vehicle = game.Container.Resolve<GameVehicleFactory>().Create(config, 1);
        try
        {
            var root = vehicle.VehicleController;
            root.GetComponent<Rigidbody>()!.IsKinematic = true;
            root.Transform.Position = new Vector3(0f, 0.2f, 60f);
            var launcher = Assert.Single(root.GetComponentsInChildren<ProjectilesLauncher>());
            game.Step();

            var (perLaunch, launches, radius) = applies ? (2, 3, 4f) : (1, 8, 0f);
            Assert.Equal((perLaunch, launches, radius), (launcher.ProjectilesPerLaunch, launcher.MaxLaunches, launcher.ProjectileExplosionRaduisRemoteData));

            // Held until the vehicle has gone the allowed distance from its launch, then every volley is fired.
            using var controller = new WeaponController(vehicle, game.Container.Resolve<RemoteWeaponsConfigurator>());
            controller.Initialize();
            var shots = 0;
            launcher.OnLaunch += () => shots++;
            controller.OnRaceLaunched();
            root.Transform.Position += new Vector3(0f, 0f, distance - 0.5f);
            controller.Tick();
            game.Run(0.5f);
            Assert.Equal(0, shots);
            root.Transform.Position += new Vector3(0f, 0f, 1f);
            controller.Tick();
            game.Run(4f);
            Assert.Equal(launches, shots);

            if (error is null)
            {
                Assert.DoesNotContain(log.Entries, e => e.Level >= LogLevel.Error);
            }
            else
            {
                Assert.Contains(log.Entries, e => e.Level >= LogLevel.Error && e.Message.Contains(error, StringComparison.Ordinal));
            }
        }
        finally
        {
            vehicle.Dispose();
        }
    }
}

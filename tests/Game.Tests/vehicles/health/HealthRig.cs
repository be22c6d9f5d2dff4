/*
 * Builds a whole vehicle around fake parts, boss settings and player, so that tests can hit it and
 * read back what its health reports. Hit goes in through the damage receiver, which shares the
 * container and the damage logic with the health. The events the health then raises land in
 * Journal as short texts, in the order they came. The rig owns its world and has to be disposed
 * after use.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Storage;
using Halvrick.PlayerDataSystem;
using Halvrick.Vehicles;

namespace Game.Tests.Vehicles.Health;

/// <summary>
/// A vehicle as its container wires it: one body on the root, two voxel parts under a chassis object, one
/// damage logic and one health container shared by the health and the damage receiver.
/// </summary>
internal sealed class HealthRig : IDisposable
{
    public HealthRig(float startHealth = 3f)
    {
        // Made before the game objects below, which are created without naming a world.
        World = new World();
        var records = PlayerDataProvider.Install(World, new InMemoryPreferenceStore(), [typeof(LevelsPlayerData), typeof(PlayerCarsData)]);
        Levels = records.GetPlayerDataByType<LevelsPlayerData>();
        Cars = records.GetPlayerDataByType<PlayerCarsData>();

        Root = new GameObject("Vehicle");
        Body = Root.AddComponent<Rigidbody>();
        Body.UseGravity = false;
        var chassis = new GameObject("Chassis", Root.Transform);
        Parts = [MakePart(chassis, "Cabin", new Vector3(0f, 1.5f, 0.5f)), MakePart(chassis, "Bed", new Vector3(0f, 1f, -1.5f))];

        Container = new VehicleHealthContainer(new FixedHealth(startHealth));
        Logic = new DefaultDamageLogic(Levels, Cars, Player, Bosses);
        Health = new VehicleHealth(Body, Logic, Container, [.. Parts]);
        Health.Initialize();
        Receiver = Root.AddComponent<VehicleDamageReceiver>();
        Receiver.Construct(Container, Logic);

        // Subscribed after Initialize, so the journal holds only what is raised from here on.
        // Ratios are rounded to two decimals: 2 of 3 health reads "health 0.67".
        Health.Damaged += () => Journal.Add("damaged");
        Health.Destroyed += d => { Journal.Add($"destroyed {d.DamagerId}"); LastDestruction = d; };
        Health.Repaired += () => Journal.Add("repaired");
        Health.HealthChanged += ratio => Journal.Add($"health {ratio:0.##}");
    }

    public World World { get; }

    public LevelsPlayerData Levels { get; }

    public PlayerCarsData Cars { get; }

    public FakeBossSettings Bosses { get; } = new();

    /// <summary>The player's input source, driving nothing until a test gives it a vehicle.</summary>
    public FakePlayer Player { get; } = new();

    public GameObject Root { get; }

    public Rigidbody Body { get; }

    public FakeVoxelPart[] Parts { get; }

    public VehicleHealthContainer Container { get; }

    public DefaultDamageLogic Logic { get; }

    public VehicleHealth Health { get; }

    public VehicleDamageReceiver Receiver { get; }

    public List<string> Journal { get; } = [];

    /// <summary>
    /// Replaced at each destruction event and kept as the same object, so a test can check by
    /// reference which damage was named as the cause.
    /// </summary>
    public VehiclePartDamage? LastDestruction { get; private set; }

    public void Hit(float damage = 1f) => Receiver.ReceiveDamage(new DamageData(damage));

    public void Dispose()
    {
        // The health goes first, while the world still holds the body and parts it was given.
        Health.Dispose();
        World.Dispose();
    }

    private static FakeVoxelPart MakePart(GameObject parent, string name, Vector3 at)
    {
        var go = new GameObject(name, parent.Transform);
        go.Transform.LocalPosition = at;
        // The turn makes the rotation differ from the default, so a repair that lost it would
        // show.
        go.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.3f, 0f, 0f);
        return go.AddComponent<FakeVoxelPart>();
    }
}

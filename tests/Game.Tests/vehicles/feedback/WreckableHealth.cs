using Engine.Core;
using Engine.Physics;
using Engine.Storage;
using Game.Tests.Vehicles.Health;
using Halvrick.PlayerDataSystem;
using Halvrick.Vehicles;

namespace Game.Tests.Vehicles.Feedback;

/// <summary>A vehicle's health of 4 units on a bare body, hit straight through its damage logic.</summary>
internal sealed class WreckableHealth
{
    public const float StartHealth = 4f;

    public WreckableHealth()
    {
        var records = PlayerDataProvider.Install(World.Current, new InMemoryPreferenceStore(), [typeof(LevelsPlayerData), typeof(PlayerCarsData)]);
        var body = new GameObject("Body").AddComponent<Rigidbody>();
        body.UseGravity = false;
        Container = new VehicleHealthContainer(new FixedHealth(StartHealth));
        Logic = new DefaultDamageLogic(records.GetPlayerDataByType<LevelsPlayerData>(), records.GetPlayerDataByType<PlayerCarsData>());
        Health = new VehicleHealth(body, Logic, Container, []);
        Health.Initialize();
    }

    public VehicleHealthContainer Container { get; }

    public DefaultDamageLogic Logic { get; }

    public VehicleHealth Health { get; }

    /// <summary>Hits the health down to the ratio given (a hit of 0 for the full ratio).</summary>
    public void HitTo(float ratio) => Logic.ApplyDamage(ref Container.HealthData, new DamageData(Container.HealthData.CurrentHealth - (ratio * StartHealth)));
}

using Engine.Core;
using Engine.Storage;
using Game.Tests.Foundation.Remote;
using Halvrick.PlayerDataSystem;
using Halvrick.Remote;
using Halvrick.Vehicles;

namespace Game.Tests.Vehicles.Service;

/// <summary>
/// One player's device: a store that outlives runs. Each <see cref="Start"/> is a run of the game: a new
/// world and registry over the same store, a fresh catalogue, and the vehicle service started.
/// </summary>
internal sealed class VehiclesRig : IDisposable
{
    private readonly List<World> _worlds = [];
    private readonly Func<VehiclesData> _catalogue;

    public VehiclesRig(Func<VehiclesData>? catalogue = null) => _catalogue = catalogue ?? (() => TestCatalogue.Create());

    public InMemoryPreferenceStore Store { get; } = new();

    /// <summary>Further record classes the run stores beside the vehicles and the balance.</summary>
    public IReadOnlyList<Type> MoreRecords { get; init; } = [];

    public FakeRemoteConfigSource Remote { get; } = new();

    public FakeVehicleAnalytics Analytics { get; } = new();

    public VehiclesData Catalogue { get; private set; } = null!;

    public PlayerCarsData Cars { get; private set; } = null!;

    public VehicleDataProvider Service { get; private set; } = null!;

    public string? StoredText => Store.GetString("PlayerData_PlayerCarsData");

    /// <summary>A run that only loads the stored records.</summary>
    public PlayerCarsData LoadRecord()
    {
        var world = new World();
        _worlds.Add(world);
        PlayerDataProvider.Install(world, Store, [typeof(PlayerCarsData), typeof(PlayerSoftCurrencyData), .. MoreRecords]);
        Cars = PlayerCarsData.Get();
        return Cars;
    }

    /// <summary>A run; <paramref name="before"/> may set the record up as an earlier version left it, before the service starts.</summary>
    public VehicleDataProvider Start(Action<PlayerCarsData>? before = null)
    {
        LoadRecord();
        before?.Invoke(Cars);
        Catalogue = _catalogue();
        Service = new VehicleDataProvider(Catalogue, Cars, new RemoteVehiclesConfigurator(new RemoteGameConfigProvider(Remote)), Analytics);
        Service.Initialize();
        return Service;
    }

    public void Dispose()
    {
        foreach (var world in _worlds)
        {
            world.Dispose();
        }
    }
}

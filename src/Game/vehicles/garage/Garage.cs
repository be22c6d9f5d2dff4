using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Engine.Tasks;
using Halvrick.Core.Levels;
using Halvrick.PlayerDataSystem;
using Halvrick.UISystem;

namespace Halvrick.Vehicles.Garage;

/// <summary>
/// The garage: loads its scene over the game with the main camera off, puts the chosen vehicle on the stand
/// where it settles onto the floor and then freezes, relays the vehicle service's upgrades to the scene's
/// effects, and tells the start screen whether the garage holds something for the player.
/// </summary>
/// <remarks>
/// A load that fails on the way leaves the game as it found it: the main camera back on, the handlers
/// unsubscribed and a half-built scene unloaded, so the close that follows finds a whole game.
/// </remarks>
public sealed class Garage : IGarage, IDisposable
{
    public const float SettleSeconds = 0.5f;

    private const RigidbodyConstraints Settling = RigidbodyConstraints.FreezePositionX | RigidbodyConstraints.FreezePositionZ | RigidbodyConstraints.FreezeRotationY;

    private readonly World _world;
    private readonly UIWindowsProvider _windows;
    private readonly LevelChanger? _levelChanger;
    private readonly Camera? _mainCamera;
    private readonly PlayerSoftCurrencyData _softCurrency;
    private readonly VehicleDataProvider _vehicleDataProvider;
    private readonly VehiclesData _vehiclesData;
    private readonly VehicleFactory _factory;
    private readonly GarageConfig _config;
    private Scene? _scene;
    private bool _subscribed;

    public Garage(
        World world,
        UIWindowsProvider windows,
        PlayerSoftCurrencyData softCurrency,
        VehicleDataProvider vehicleDataProvider,
        VehiclesData vehiclesData,
        VehicleFactory factory,
        GarageConfig config,
        LevelChanger? levelChanger = null,
        Camera? mainCamera = null)
    {
        _world = world;
        _windows = windows;
        _softCurrency = softCurrency;
        _vehicleDataProvider = vehicleDataProvider;
        _vehiclesData = vehiclesData;
        _factory = factory;
        _config = config;
        _levelChanger = levelChanger;
        _mainCamera = mainCamera;
        GarageScene.Register(world);
    }

    public GameObject? DisplayVehicle { get; private set; }

    public GarageView? View { get; private set; }

    public bool IsOpen => _scene is not null;

    internal bool IsFollowingUpgrades => _subscribed;

    public async Task LoadGarage()
    {
        var done = false;
        SetMainCamera(false);
        Subscribe();
        try
        {
            await FrameScheduler.Of(_world).NextFrame();
            _scene = _world.Scenes.LoadAdditive(_config.SceneName);
            _world.Scenes.ActiveScene = _scene;
            View = _scene.RootObjects.Select(r => r.GetComponentInChildren<GarageView>(includeInactive: true)).FirstOrDefault(v => v is not null);
            if (View is null)
            {
                Log.Error($"The garage scene \"{_config.SceneName}\" has no garage view; no vehicle can stand in it.");
            }

            _windows.ShowWindowSafe<Halvrick.UI.GarageScreenUIWindow>(new Halvrick.UI.GarageScreenUIWindow.WindowParameters());
            done = true;
        }
        finally
        {
            if (!done)
            {
                Close();
            }
        }
    }

    public void UnloadGarage() => UnloadAsync().Forget();

    public void Dispose() => Close();

    /// <summary>Puts the vehicle of <paramref name="config"/> at its stored tier on the stand in place of the one there.</summary>
    public void LoadVehicle(VehicleConfig config, bool sendEvent = true)
    {
        ArgumentNullException.ThrowIfNull(config);
        if (DisplayVehicle is { IsAlive: true } previous)
        {
            GameObject.Destroy(previous);
        }

        DisplayVehicle = null;
        var stand = View?.VehiclePosition ?? throw new InvalidOperationException("The garage has no stand to put a vehicle on.");
        var copy = _factory.Create(config, _vehicleDataProvider.GetVehicleTier(config.Id), stand);
        DisplayVehicle = copy;
        foreach (var transform in copy.GetComponentsInChildren<Transform>(includeInactive: true))
        {
            transform.GameObject.Layer = _config.Layer;
        }

        SettleAsync(copy).Forget();
        View!.ColliderHack();
        if (sendEvent)
        {
            GarageView.Invoke(View.OnVehicleChanged);
        }
    }

    public void LoadVehicle(int index, bool sendEvent = true) => LoadVehicle(_vehiclesData.CarConfigs[index], sendEvent);

    /// <summary>
    /// An unowned vehicle the player can afford whose predecessor in the catalogue is maxed. The first entry
    /// has no predecessor: affordable and unowned, it counts on its own.
    /// </summary>
    public bool HasInterest()
    {
        var coins = _softCurrency.Count;
        var configs = _vehiclesData.CarConfigs;
        for (var i = 0; i < configs.Length; i++)
        {
            var config = configs[i];
            if (_vehicleDataProvider.IsVehicleOwned(config.Id) || coins < config.Price)
            {
                continue;
            }

            if (i == 0 || _vehicleDataProvider.IsVehicleMaxed(configs[i - 1].Id))
            {
                return true;
            }
        }

        return false;
    }

    private async Task UnloadAsync()
    {
        _levelChanger?.ReloadCurrentLevelVisuals();
        await FrameScheduler.Of(_world).NextFrame();
        Close();
    }

    /// <summary>Everything the load set up, taken down; safe to call on a garage already closed.</summary>
    private void Close()
    {
        SetMainCamera(true);
        if (DisplayVehicle is { IsAlive: true } vehicle)
        {
            GameObject.DestroyImmediate(vehicle);
        }

        DisplayVehicle = null;
        if (View is { IsAlive: true } view && view.GameObject.IsAlive)
        {
            GameObject.DestroyImmediate(view.GameObject);
        }

        View = null;
        if (_scene is { } scene)
        {
            _scene = null;
            _world.Scenes.Unload(scene);
        }

        if (_world.Scenes.Scenes.Count > 0)
        {
            _world.Scenes.ActiveScene = _world.Scenes.Scenes[0];
        }

        Unsubscribe();
    }

    private async Task SettleAsync(GameObject copy)
    {
        try
        {
            var body = copy.GetComponent<Rigidbody>() ?? throw new InvalidOperationException($"The display vehicle {copy.Name} has no body on its root to settle.");
            body.Constraints = Settling;
            await FrameScheduler.Of(_world).Delay(SettleSeconds);
            if (!copy.IsAlive)
            {
                return;
            }

            foreach (var part in copy.GetComponentsInChildren<Rigidbody>(includeInactive: true))
            {
                part.Constraints = RigidbodyConstraints.FreezeAll;
            }

            GameObject.Destroy(body);
            if (copy.GetComponent<GravityCustom>() is { } gravity)
            {
                GameObject.Destroy(gravity);
            }

            if (copy.GetComponent<BoxCollider>() is { } box)
            {
                GameObject.Destroy(box);
            }
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            Log.Exception(e, "The display vehicle could not settle");
        }
    }

    private void SetMainCamera(bool enabled)
    {
        if (_mainCamera is { IsAlive: true } camera)
        {
            camera.Enabled = enabled;
        }
    }

    private void Subscribe()
    {
        if (!_subscribed)
        {
            _subscribed = true;
            _vehicleDataProvider.OnStepUpgrade += HandleStepUpgrade;
            _vehicleDataProvider.OnVehicleUpgrade += HandleVehicleUpgrade;
        }
    }

    private void Unsubscribe()
    {
        if (_subscribed)
        {
            _subscribed = false;
            _vehicleDataProvider.OnStepUpgrade -= HandleStepUpgrade;
            _vehicleDataProvider.OnVehicleUpgrade -= HandleVehicleUpgrade;
        }
    }

    private void HandleStepUpgrade(string carId, VehicleUpgradeType upgradeType, int result, bool carUpgraded)
    {
        if (!carUpgraded && View is { } view)
        {
            GarageView.Invoke(view.OnStepUpgrade);
        }
    }

    private void HandleVehicleUpgrade(string carId, int result)
    {
        if (View is { } view)
        {
            GarageView.Invoke(view.OnVehicleUpgrade);
        }
    }
}

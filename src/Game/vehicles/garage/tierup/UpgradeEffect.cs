/*
 * Plays the tier-up of the level's vehicle as one asynchronous sequence, driven by the purchase
 * events that Initialize subscribes to. OnLevelLoaded builds the rig at the car's start position,
 * and until then both event handlers do nothing. HandleStepUpgrade leads through Start to
 * RunAsync, which takes its waits from the clock, its covering of the view from the fader and its
 * melting from the rig's DissolveController. The run shares _isRunning, which admits one run at a
 * time, and _layers, which remembers what to undo. Dispose cancels the token given to the run, so
 * a sequence in progress ends through its finally block.
 */
using System.Numerics;
using Engine.Core;
using Engine.Di;
using Engine.Physics;
using Engine.Rendering;
using Engine.Tasks;
using Halvrick.Core.Levels;
using Halvrick.Inputs;
using Halvrick.UI;
using Halvrick.UISystem;

namespace Halvrick.Vehicles.Garage;

/// <summary>
/// Transforms the level's vehicle in place when the player buys its next tier on the start screen: the view
/// fades to a colour, the old vehicle dissolves on a stage of its own, the new tier's vehicle replaces it and
/// forms, and the race screens come back. It holds the level's end back through the finish lock meanwhile.
/// </summary>
/// <remarks>
/// Whatever step fails, the lock, the screens, the layers, the stage camera and the frozen vehicle are put
/// back before the failure is reported: a half-played effect must not leave a level that can never end.
/// Only the level's own vehicle transforms; an upgrade of another vehicle (from the garage) plays nothing.
/// </remarks>
public sealed class UpgradeEffect : ILevelFlow, IInitializable, IDisposable
{
    /// <summary>
    /// Used both as a layer index and as a mask: the stage camera draws 1 &lt;&lt; 6 = 64, this
    /// layer alone.
    /// </summary>
    public const int StageLayer = 6;
    public const float ScreensDelay = 0.25f;
    /// <summary>
    /// Counted from the new vehicle's creation. At 0.75 s it falls inside the rig's default
    /// ReplaceVehicleDelay of 1 s, so with those timings the body is already frozen when it is put
    /// on the stage.
    /// </summary>
    public const float NewVehicleFreezeDelay = 0.75f;
    public const float StageOffset = 10f;

    private readonly VehicleDataProvider _vehicleDataProvider;
    private readonly ILevelFlowUI _levelFlowUI;
    private readonly LevelChanger _levelChanger;
    private readonly LevelFinishLocker _finishLocker;
    private readonly UIWindowsProvider _windows;
    private readonly PlayerVehicleController _playerController;
    private readonly IInstantiator _instantiator;
    private readonly IEffectClock _clock;
    private readonly ICameraFader? _fader;
    /// <summary>
    /// The layer each staged object had before it was moved, kept so that RestoreLayers can put it
    /// back.
    /// </summary>
    private readonly Dictionary<GameObject, int> _layers = [];
    private readonly CancellationTokenSource _lifetime = new();
    private VehicleGarageVfx? _rig;
    /// <summary>
    /// Stays true until the last wait after the screens return, not just until the fade ends.
    /// </summary>
    private bool _isRunning;

    /// <summary>
    /// Without a clock the waits run on the world's frames. A missing fader stays null here,
    /// because the main camera it would hang on is looked up only during a run.
    /// </summary>
    public UpgradeEffect(
        VehicleDataProvider vehicleDataProvider,
        ILevelFlowUI levelFlowUI,
        LevelChanger levelChanger,
        LevelFinishLocker finishLocker,
        UIWindowsProvider windows,
        PlayerVehicleController playerController,
        IInstantiator instantiator,
        World world,
        IEffectClock? clock = null,
        ICameraFader? fader = null)
    {
        _vehicleDataProvider = vehicleDataProvider;
        _levelFlowUI = levelFlowUI;
        _levelChanger = levelChanger;
        _finishLocker = finishLocker;
        _windows = windows;
        _playerController = playerController;
        _instantiator = instantiator;
        _clock = clock ?? new FrameEffectClock(world);
        _fader = fader;
    }

    public VehicleGarageVfx? Rig => _rig;

    public bool IsRunning => _isRunning;

    /// <summary>The last run of the effect, for whoever wants to wait for it.</summary>
    public Task? Running { get; private set; }

    public void Initialize()
    {
        _vehicleDataProvider.OnStepUpgrade += HandleStepUpgrade;
        _vehicleDataProvider.OnVehicleUpgrade += HandleVehicleUpgrade;
    }

    /// <summary>
    /// Unsubscribes first, so no purchase can start a run once the token is cancelled. A run still
    /// unwinding works on its own reference to the rig and checks that the rig's camera is alive
    /// before touching it.
    /// </summary>
    public void Dispose()
    {
        _vehicleDataProvider.OnStepUpgrade -= HandleStepUpgrade;
        _vehicleDataProvider.OnVehicleUpgrade -= HandleVehicleUpgrade;
        _lifetime.Cancel();
        if (_rig is { IsAlive: true } rig && rig.GameObject.IsAlive)
        {
            GameObject.Destroy(rig.GameObject);
        }

        _rig = null;
    }

    /// <summary>
    /// The rig hangs below the level's root, or has no parent when level is null. It takes only the
    /// start's position, so the stage camera's local offset is measured from where the car starts.
    /// </summary>
    public void OnLevelLoaded(LevelFacade level)
    {
        var copy = _instantiator.Instantiate(VehicleGarageVfxTemplate.Create(), level?.RootObject.Transform);
        _rig = copy.GetComponent<VehicleGarageVfx>();
        if (_levelChanger.CurrentLevel?.Info.CarStartPosition is { } start)
        {
            copy.Transform.Position = start.Position;
        }
    }

    public void OnLevelUnloaded()
    {
    }

    public void OnRaceStart()
    {
    }

    public void OnRaceLaunch()
    {
    }

    public void OnFinishCross()
    {
    }

    public void OnRaceFinish(bool isFail)
    {
    }

    public void OnRacePostFinish(bool isLevelCompleted)
    {
    }

    public void OnLevelComplete()
    {
    }

    public void OnLevelRestart()
    {
    }

    /// <summary>
    /// Compares by exact characters. With no current vehicle the id is compared with null, so no
    /// actual id matches.
    /// </summary>
    private bool IsLevelVehicle(string carId) =>
        string.Equals(carId, _vehicleDataProvider.GetCurrentVehicleConfig()?.Id, StringComparison.Ordinal);

    /// <summary>
    /// A tier change plays the transformation and skips the step reactions. An ordinary step runs
    /// the reactions, preceded by the transformation if the rig asks for it; Start returns at the
    /// run's first unfinished wait, so the reactions do not wait for the effect to end.
    /// </summary>
    internal void HandleStepUpgrade(string carId, VehicleUpgradeType upgradeType, int result, bool carUpgraded)
    {
        if (_rig is null || !IsLevelVehicle(carId))
        {
            return;
        }

        if (carUpgraded)
        {
            Start();
            return;
        }

        if (_rig.ExecuteOnStepUpgrades)
        {
            Start();
        }

        VehicleGarageVfx.Invoke(_rig.OnStepUpgrade);
    }

    /// <summary>
    /// Runs the rig's reactions only; the transformation itself is started from HandleStepUpgrade
    /// when carUpgraded is true.
    /// </summary>
    internal void HandleVehicleUpgrade(string carId, int result)
    {
        if (_rig is not null && IsLevelVehicle(carId))
        {
            VehicleGarageVfx.Invoke(_rig.OnVehicleUpgrade);
        }
    }

    private void Start()
    {
        // A second purchase while the vehicle is on the stage would stack two stages on one vehicle.
        if (_isRunning)
        {
            return;
        }

        // RunAsync sets _isRunning before its first wait, so a second call in the same frame is
        // already turned away. The task is kept in Running because nothing here awaits it.
        Running = RunAsync(_lifetime.Token);
        Running.Forget();
    }

    /// <summary>
    /// With the rig's default timings the steps take about 0.25 + 1 + 1 + 1 + 1 + 0.25 = 4.5 s:
    /// screens away, fade out, replace, appear, fade in, screens back. The locals stand outside the
    /// try so that the finally block can undo whatever was reached.
    /// </summary>
    private async Task RunAsync(CancellationToken token)
    {
        // Held locally because Dispose clears the field and OnLevelLoaded overwrites it, possibly
        // while this run is waiting.
        var rig = _rig!;
        var dissolve = rig.DissolveController;
        // The key of this run's finish lock, unrelated to the cancellation token; Unlock has to be
        // given the same object.
        var token0 = new object();
        var bonusesShowing = false;
        VehicleController? oldVehicle = null;
        VehicleController? newVehicle = null;
        var newVehicleStart = Vector3.Zero;
        Camera? stageCamera = null;
        ICameraFader? fader = null;
        Camera? mainCamera = null;
        var mainMask = -1;
        var screensHidden = false;
        _isRunning = true;
        _finishLocker.Lock(token0);
        try
        {
            _levelFlowUI.HideStartScreen();
            // Read before the screen is hidden, so that it comes back at the end only if it was
            // showing.
            bonusesShowing = _windows.TryGetShowingWindow<BonusesScreenUIWindow>(out _);
            _levelFlowUI.HideBonusesScreen();
            screensHidden = true;
            await _clock.Delay(ScreensDelay, token);

            // Off before the dissolve takes the vehicle's renderers: a shield's bubble would turn into a solid
            // ball over the vehicle. They come back on the new vehicle at the end.
            TakeOffBonuses();
            oldVehicle = _playerController.Vehicle ?? throw new InvalidOperationException("The tier-up found no vehicle to transform.");
            oldVehicle.FreezePhysics(true);
            Stage(rig, oldVehicle.GameObject);
            if (dissolve is not null)
            {
                dissolve.SetTargetObject(oldVehicle.GameObject);
                dissolve.DissolveAmount = 0f;
                dissolve.TargetAmount = 1f;
                // Spreads the melting over the fade and the wait after it: 1 s + 1 s gives a speed
                // of 0.5, reaching 1 about when the old vehicle is destroyed. The floor of 0.05 s
                // caps the speed at 20 and avoids dividing by zero.
                dissolve.Speed = 1f / MathF.Max(0.05f, rig.CameraFadeOutTime + rig.ReplaceVehicleDelay);
            }

            mainCamera = Camera.GetMain(oldVehicle.World);
            if (mainCamera is not null)
            {
                mainMask = mainCamera.CullingMask;
                stageCamera = MakeStageCamera(mainCamera);
            }

            if (rig.VirtualCamera is { } stageView)
            {
                stageView.Priority = 100;
            }

            // From here the stage camera draws the vehicle after the main camera's picture, so it
            // stays visible over the fade colour, whose sheet is on layer 0.
            MoveToStageLayer(oldVehicle.GameObject);
            VehicleGarageVfx.Invoke(rig.BeforeCameraFadeOut);
            _windows.ShowWindowSafe<LevelUpScreenUIWindow>();
            // Kept in the outer local before the fade starts, so a fade that throws can still be
            // cleared.
            fader = Fader(mainCamera);
            await fader.FadeOutAsync(rig.CameraFadeOutTime, rig.CameraFaceColor, token);

            if (_levelChanger.CurrentLevel?.FlowManager.TryGetLevelFlowComponent<LevelVehicleController>(out var vehicleHandler) == true)
            {
                // Takes one vehicle only, as it unsubscribes first. The creation position is saved
                // before the shift: a vehicle made at z = 4 waits at z = -6 and later returns to
                // 4.
                void OnCreated()
                {
                    vehicleHandler.OnVehicleCreated -= OnCreated;
                    newVehicle = vehicleHandler.Vehicle?.VehicleController;
                    if (newVehicle is null)
                    {
                        return;
                    }

                    newVehicleStart = newVehicle.Transform.Position;
                    newVehicle.Transform.Position -= new Vector3(0f, 0f, StageOffset);
                    FreezeLaterAsync(newVehicle, token).Forget();
                }

                vehicleHandler.OnVehicleCreated += OnCreated;
                try
                {
                    vehicleHandler.LoadVehicle();
                }
                finally
                {
                    // Covers a LoadVehicle that throws or creates nothing. Removing a handler that
                    // is already gone does nothing, so the normal path is unaffected.
                    vehicleHandler.OnVehicleCreated -= OnCreated;
                }
            }

            VehicleGarageVfx.Invoke(rig.OnCameraFadeOut);
            await _clock.Delay(rig.ReplaceVehicleDelay, token);

            // SetTargetObject appends to the dissolve's list of renderers, so the old vehicle's
            // must be dropped before the new one is given.
            dissolve?.Clear();
            oldVehicle.FreezePhysics(false);
            GameObject.Destroy(oldVehicle.GameObject);
            // Forgotten rather than restored: the recorded objects belong to the vehicle just
            // destroyed.
            _layers.Clear();

            if (newVehicle is not null)
            {
                MoveToStageLayer(newVehicle.GameObject);
                // Back exactly where it was made: until it is frozen it falls wherever it waited, and put back
                // only along the road it would stand sunk in the ground, unable to drive off.
                newVehicle.Transform.Position = newVehicleStart;
                foreach (var body in newVehicle.GetComponentsInChildren<Rigidbody>(includeInactive: true))
                {
                    // Drops the speed gathered while falling, which would otherwise carry on once
                    // physics is released.
                    body.LinearVelocity = Vector3.Zero;
                    body.AngularVelocity = Vector3.Zero;
                }

                // Follows the move back to the start, because the sparks are placed at the
                // vehicle's position and the parenting keeps its world pose. The rotation is then
                // aligned with the animation root.
                Stage(rig, newVehicle.GameObject);
                newVehicle.Transform.LocalRotation = Quaternion.Identity;
                if (dissolve is not null)
                {
                    dissolve.SetTargetObject(newVehicle.GameObject);
                    // Runs the dissolve backwards, from gone to whole, over the appearing time; 1
                    // s gives a speed of 1.
                    dissolve.DissolveAmount = 1f;
                    dissolve.TargetAmount = 0f;
                    dissolve.Speed = 1f / MathF.Max(0.05f, rig.AppearingDelay);
                }
            }

            await _clock.Delay(rig.AppearingDelay, token);
            // Lowered while the colour still covers the main view, so the change of view is not
            // seen.
            if (rig.VirtualCamera is { } view)
            {
                view.Priority = 0;
            }

            _windows.HideWindowSafe<LevelUpScreenUIWindow>();
            await fader.FadeInAsync(rig.CameraFadeInTime, token);
        }
        finally
        {
            // Restored on every path: a failure leaves the level playable and able to end.
            dissolve?.Clear();
            RestoreLayers();

            // A fade broken off would leave the view covered for good.
            fader?.Clear();
            if (stageCamera is { IsAlive: true })
            {
                GameObject.Destroy(stageCamera.GameObject);
            }

            if (mainCamera is { IsAlive: true })
            {
                mainCamera.CullingMask = mainMask;
            }

            if (rig.VirtualCamera is { IsAlive: true } view)
            {
                view.Priority = 0;
            }

            _windows.HideWindowSafe<LevelUpScreenUIWindow>();
            var released = newVehicle is { IsAlive: true } ? newVehicle : oldVehicle is { IsAlive: true } ? oldVehicle : null;
            if (released is not null)
            {
                // Takes the vehicle off the rig's animation root without moving it in the world,
                // then lets physics have it again.
                released.Transform.SetParent(null, worldPositionStays: true);
                released.FreezePhysics(false);
            }

            if (newVehicle is { IsAlive: true } fresh)
            {
                ReApplyBonuses(fresh);
            }

            if (screensHidden)
            {
                _levelFlowUI.ShowStartScreen();
                if (bonusesShowing)
                {
                    _levelFlowUI.ShowBonusesScreen();
                }
            }

            try
            {
                // A cancelled token would only make this wait throw. The inner finally releases
                // the lock in either case, and otherwise the level's end stays held for 0.25 s
                // after the screens return.
                if (!token.IsCancellationRequested)
                {
                    await _clock.Delay(ScreensDelay, token);
                }
            }
            finally
            {
                _isRunning = false;
                _finishLocker.Unlock(token0);
            }
        }
    }

    /// <summary>
    /// Runs beside the main sequence, so the vehicle may be gone by the time the wait ends.
    /// </summary>
    private async Task FreezeLaterAsync(VehicleController vehicle, CancellationToken token)
    {
        await _clock.Delay(NewVehicleFreezeDelay, token);
        if (vehicle.IsAlive)
        {
            vehicle.FreezePhysics(true);
        }
    }

    private ICameraFader Fader(Camera? mainCamera) =>
        _fader ?? (mainCamera is not null ? CameraFader.For(mainCamera.GameObject) : throw new InvalidOperationException("The tier-up needs a main camera to fade."));

    private static void Stage(VehicleGarageVfx rig, GameObject vehicle)
    {
        if (rig.VehicleVfxRoot is { } vfx)
        {
            vfx.Transform.Position = vehicle.Transform.Position;
            vfx.GetComponent<ParticleSystem>()?.Play();
        }

        if (rig.VehicleAnimationRoot is { } root)
        {
            vehicle.Transform.SetParent(root.Transform, worldPositionStays: true);
        }
    }

    /// <summary>
    /// Depth + 1 draws it after the main camera, and clearing only depth keeps that camera's
    /// picture behind the vehicle. The lens is copied once, while FollowTransform keeps copying the
    /// pose.
    /// </summary>
    private static Camera MakeStageCamera(Camera main)
    {
        var copy = new GameObject("Tier-up camera", null, main.World) { Layer = main.GameObject.Layer };
        var camera = copy.AddComponent<Camera>();
        camera.FieldOfView = main.FieldOfView;
        camera.NearClipPlane = main.NearClipPlane;
        camera.FarClipPlane = main.FarClipPlane;
        camera.Depth = main.Depth + 1f;
        camera.CullingMask = 1 << StageLayer;
        camera.ClearFlags = CameraClearFlags.Depth;
        copy.Transform.Position = main.Transform.Position;
        copy.Transform.Rotation = main.Transform.Rotation;
        copy.AddComponent<FollowTransform>().Source = main.Transform;
        return camera;
    }

    private void MoveToStageLayer(GameObject root)
    {
        foreach (var transform in root.GetComponentsInChildren<Transform>(includeInactive: true))
        {
            // TryAdd keeps the first layer recorded, so moving the same object twice cannot store
            // the stage layer as its own.
            _layers.TryAdd(transform.GameObject, transform.GameObject.Layer);
            transform.GameObject.Layer = StageLayer;
        }
    }

    private void RestoreLayers()
    {
        foreach (var (gameObject, layer) in _layers)
        {
            if (gameObject.IsAlive)
            {
                gameObject.Layer = layer;
            }
        }

        _layers.Clear();
    }

    private void TakeOffBonuses()
    {
        if (_levelChanger.CurrentLevel?.FlowManager.TryGetLevelFlowComponent<ILevelBonusesProcessor>(out var bonuses) == true)
        {
            bonuses.DisposeBonuses(false);
        }
    }

    private void ReApplyBonuses(VehicleController vehicle)
    {
        if (_levelChanger.CurrentLevel?.FlowManager.TryGetLevelFlowComponent<ILevelBonusesProcessor>(out var bonuses) == true)
        {
            bonuses.ReApplyBonuses(vehicle);
        }
    }
}

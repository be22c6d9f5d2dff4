using System.Numerics;
using Engine.Core;
using Engine.Di;
using Engine.Rendering;

namespace Halvrick.Vehicles;

/// <summary>
/// The level's three vehicle cameras (default, start, death). The one the camera state picks gets
/// <see cref="HighPriority"/>, the others <see cref="LowPriority"/>; a track trigger's camera at 100 wins
/// over all three until it is dropped.
/// </summary>
public sealed class VehicleCameras : Behaviour, IInitializable, IDisposable
{
    public const int HighPriority = 25;

    public const int LowPriority = 0;

    private VirtualCamera? _defaultCamera;
    private VirtualCamera? _startCamera;
    private VirtualCamera? _deathCamera;
    private Vector3 _bossCameraOffset;
    private IBossLevelWatcher? _bossLevelWatcher;
    private VehicleCamerasManager? _camerasManager;
    private VirtualCamera[] _cameras = [];
    private bool _subscribed;

    public VirtualCamera? DefaultCamera => _defaultCamera;

    public VirtualCamera? StartCamera => _startCamera;

    public VirtualCamera? DeathCamera => _deathCamera;

    /// <summary>The offset the start camera is given on boss levels, where the monster is larger.</summary>
    public Vector3 BossCameraOffset => _bossCameraOffset;

    /// <summary>The authored cameras; the template sets them while it builds the copy.</summary>
    public void Configure(VirtualCamera defaultCamera, VirtualCamera startCamera, VirtualCamera deathCamera, Vector3 bossCameraOffset)
    {
        _defaultCamera = defaultCamera ?? throw new ArgumentNullException(nameof(defaultCamera));
        _startCamera = startCamera ?? throw new ArgumentNullException(nameof(startCamera));
        _deathCamera = deathCamera ?? throw new ArgumentNullException(nameof(deathCamera));
        _bossCameraOffset = bossCameraOffset;
    }

    public void Initialize()
    {
        if (_subscribed)
        {
            return;
        }

        if (_defaultCamera is null || _startCamera is null || _deathCamera is null)
        {
            throw new InvalidOperationException($"{this} has no authored cameras.");
        }

        var manager = _camerasManager ?? throw new InvalidOperationException($"{this} was not given the level's camera state.");
        if (_bossLevelWatcher is { IsCurrentBossLevel: true })
        {
            _startCamera.CameraOffset = _bossCameraOffset;
        }

        _cameras = [_defaultCamera, _startCamera, _deathCamera];
        Apply(manager.CameraType);
        manager.Changed += Apply;
        _subscribed = true;
    }

    /// <summary>Points every camera at the vehicle: each follows and looks at <paramref name="vehicleTransform"/>.</summary>
    public void SetVehicle(Transform vehicleTransform)
    {
        ArgumentNullException.ThrowIfNull(vehicleTransform);
        foreach (var camera in AuthoredCameras())
        {
            camera.Follow = vehicleTransform;
            camera.LookAt = vehicleTransform;
            KeepClearOfTheMonster(camera);

            // A new vehicle stands at the start line; the cameras must not swoop there from the old one.
            camera.ResetDamping();
        }
    }

    /// <summary>
    /// A camera that follows the vehicle into the monster must not end up inside its voxels (the picture would
    /// be one flat colour): it is pulled in along the line from just above the vehicle to short of them. The
    /// same holds for the ground past the finish: a vehicle thrown nose up by a hit swings a camera that sits
    /// behind it in its own axes down under that ground.
    /// </summary>
    public static void KeepClearOfTheMonster(VirtualCamera camera)
    {
        ArgumentNullException.ThrowIfNull(camera);
        camera.ObstacleMask = Engine.Physics.LayerMask.FromLayer(Core.Levels.LevelLayers.Monster).Value
            | Engine.Physics.LayerMask.FromLayer(Core.Levels.LevelLayers.FinishGround).Value;
        camera.ObstaclePivotOffset = ObstaclePivot;
    }

    /// <summary>Above the vehicle's origin, inside the tunnel it carves, so the line starts in the clear.</summary>
    private static readonly Vector3 ObstaclePivot = new(0f, 1.2f, 0f);

    public void Dispose()
    {
        if (_subscribed && _camerasManager is not null)
        {
            _camerasManager.Changed -= Apply;
        }

        _subscribed = false;
        if (IsAlive && GameObject.IsAlive)
        {
            GameObject.Destroy(GameObject);
        }
    }

    [Inject]
    internal void Construct(VehicleCamerasManager camerasManager, IBossLevelWatcher? bossLevelWatcher = null)
    {
        _camerasManager = camerasManager;
        _bossLevelWatcher = bossLevelWatcher;
    }

    private void Apply(ECameraType cameraType)
    {
        var picked = cameraType switch
        {
            ECameraType.Default => _defaultCamera,
            ECameraType.Start => _startCamera,
            ECameraType.Death => _deathCamera,
            _ => throw new ArgumentOutOfRangeException(nameof(cameraType), cameraType, "Not a vehicle camera."),
        };

        foreach (var camera in _cameras)
        {
            camera.Priority = camera == picked ? HighPriority : LowPriority;
        }
    }

    private IEnumerable<VirtualCamera> AuthoredCameras()
    {
        if (_defaultCamera is not null)
        {
            yield return _defaultCamera;
        }

        if (_startCamera is not null)
        {
            yield return _startCamera;
        }

        if (_deathCamera is not null)
        {
            yield return _deathCamera;
        }
    }
}

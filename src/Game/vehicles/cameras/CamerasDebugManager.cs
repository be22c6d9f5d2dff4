using Engine.Core;
using Halvrick.Meta.DebugMenu;

namespace Halvrick.Vehicles;

/// <summary>
/// The debug menu's switch to the old camera setup. One per world: a second one removes itself, and
/// <see cref="Of"/> makes the first on demand. The camera set and the trigger cameras follow the flag where
/// they are chosen next (the next level, the next trigger made); the blends follow it at once.
/// </summary>
public sealed class CamerasDebugManager : Behaviour
{
    public const string ObjectName = "CamerasDebugManager";

    // The debug menu's registry writes this field before it calls back.
    [DebugMenuParameter(typeof(DebugToggleCameras))]
    private bool _emptyBool;
    private bool _isInstance;

    public bool IsOldCamera => _emptyBool;

    /// <summary>The manager already in the world's scenes, else one on a new object named <see cref="ObjectName"/>.</summary>
    public static CamerasDebugManager Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return Find(world, null) ?? new GameObject(ObjectName, null, world).AddComponent<CamerasDebugManager>();
    }

    /// <summary>What the debug menu's camera toggle does: store the flag, then re-apply the camera blends.</summary>
    public void SetOldCamera(bool isOldCamera)
    {
        _emptyBool = isOldCamera;
        OnDebugParameterChanged();
    }

    protected override void Awake()
    {
        if (Find(World, this) is not null)
        {
            GameObject.Destroy(GameObject);
            return;
        }

        _isInstance = true;
        DebugMenuContainer.Of(World).AddInstance(this, (_, _) => OnDebugParameterChanged());
    }

    protected override void OnDestroy()
    {
        if (_isInstance)
        {
            DebugMenuContainer.Of(World).RemoveInstance(this);
        }
    }

    private static CamerasDebugManager? Find(World world, CamerasDebugManager? except)
    {
        CamerasDebugManager? any = null;
        foreach (var manager in world.Scenes.FindAll<CamerasDebugManager>(includeInactive: true))
        {
            if (manager == except || !manager.IsAlive || !manager.GameObject.IsAlive)
            {
                continue;
            }

            if (manager._isInstance)
            {
                return manager;
            }

            any ??= manager;
        }

        return any;
    }

    private void OnDebugParameterChanged()
    {
        foreach (var switcher in World.Scenes.FindAll<CameraBlendSwitcher>())
        {
            switcher.SetBlends();
        }
    }
}

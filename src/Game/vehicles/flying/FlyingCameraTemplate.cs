using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Halvrick.Vehicles.Flying;

/// <summary>
/// The flying camera: high behind the vehicle, so the monster below stays in view while it climbs and dives. Its
/// virtual camera carries the template's name, which the camera blends cut to at take-off.
/// </summary>
public static class FlyingCameraTemplate
{
    public const string Name = "FlyingCamera";

    public static Template Create() => new CodeTemplate(Name, root =>
    {
        var trigger = root.AddComponent<SetCameraTrigger>();
        trigger.SetFollow = true;
        trigger.SetLookAtCar = true;
        var camera = new GameObject(Name, root.Transform, root.World).AddComponent<VirtualCamera>();
        camera.Priority = 0;
        camera.FollowOffset = new Vector3(0f, 7f, -14f);
        camera.LookAtOffset = new Vector3(0f, 0f, 10f);
        camera.PositionDamping = new Vector3(0.3f, 0.3f, 0.3f);
        camera.FieldOfView = 62f;
        trigger.VirtualCamera = camera;
    });
}

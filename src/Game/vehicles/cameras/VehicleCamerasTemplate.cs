using Engine.Core;
using Engine.Rendering;

namespace Halvrick.Vehicles;

/// <summary>
/// Makes the object of a level's vehicle cameras from an authored set: a root with <see cref="VehicleCameras"/>
/// and one child per camera, each at priority 0 until the camera state picks the live one.
/// </summary>
public sealed class VehicleCamerasTemplate(VehicleCameraSet set) : Template(set?.Name ?? "VehicleCameras")
{
    private readonly VehicleCameraSet _set = set ?? throw new ArgumentNullException(nameof(set));

    public VehicleCameraSet Set => _set;

    protected override void Build(GameObject root)
    {
        var cameras = root.AddComponent<VehicleCameras>();
        cameras.Configure(Make(root, _set.Default), Make(root, _set.Start), Make(root, _set.Death), _set.BossCameraOffset);
    }

    private static VirtualCamera Make(GameObject root, VirtualCameraSettings settings)
    {
        var go = new GameObject(settings.Name, root.Transform, root.World);
        var camera = go.AddComponent<VirtualCamera>();
        settings.ApplyTo(camera);
        camera.Priority = VehicleCameras.LowPriority;
        return camera;
    }
}

using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Halvrick.Vehicles.Garage;

/// <summary>
/// The tier-up rig: a stage camera looking at the vehicle's place from the front and above, a sparkle burst
/// where the vehicle stands and the dissolve: the old vehicle melts away while the view is covered and the
/// new one forms over the appearing time.
/// </summary>
public static class VehicleGarageVfxTemplate
{
    public const string Name = "VehicleGarageVfx";

    public static Template Create() => new CodeTemplate(Name, root =>
    {
        var vfx = root.AddComponent<VehicleGarageVfx>();
        var sparkles = new GameObject("Vfx root", root.Transform, root.World);
        var particles = sparkles.AddComponent<ParticleSystem>();
        particles.Main.Loop = false;
        particles.Main.Duration = 1f;
        vfx.VehicleVfxRoot = sparkles;
        vfx.VehicleAnimationRoot = new GameObject("Animation root", root.Transform, root.World);

        var view = new GameObject("Stage camera", root.Transform, root.World);
        view.Transform.LocalPosition = new Vector3(0f, 3f, 9f);
        var camera = view.AddComponent<VirtualCamera>();
        camera.Priority = 0;
        camera.LookAt = vfx.VehicleAnimationRoot.Transform;
        vfx.VirtualCamera = camera;

        var dissolve = root.AddComponent<DissolveController>();
        dissolve.Speed = 1f;
        vfx.DissolveController = dissolve;
    });
}

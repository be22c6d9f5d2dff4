using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;

namespace Halvrick.Vehicles.Garage;

/// <summary>The tier-up rig: its timings and fade colour, the roots that carry the vehicle on the stage, its camera, its dissolve and the authored reactions.</summary>
public sealed class VehicleGarageVfx : Behaviour
{
    public bool ExecuteOnStepUpgrades { get; set; }

    public List<Action> OnVehicleUpgrade { get; } = [];

    public List<Action> OnStepUpgrade { get; } = [];

    public List<Action> OnVehicleChanged { get; } = [];

    public float CameraFadeOutTime { get; set; } = 1f;

    public float CameraFadeInTime { get; set; } = 1f;

    public ColorF CameraFaceColor { get; set; } = new(0.5f, 0.5f, 0.5f, 1f);

    public List<Action> BeforeCameraFadeOut { get; } = [];

    public List<Action> OnCameraFadeOut { get; } = [];

    public GameObject? VehicleVfxRoot { get; set; }

    public GameObject? VehicleAnimationRoot { get; set; }

    public float ReplaceVehicleDelay { get; set; } = 1f;

    public float AppearingDelay { get; set; } = 1f;

    public VirtualCamera? VirtualCamera { get; set; }

    public DissolveController? DissolveController { get; set; }

    internal static void Invoke(List<Action> actions)
    {
        foreach (var action in actions)
        {
            action();
        }
    }
}

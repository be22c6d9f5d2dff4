using Engine.Content;
using Engine.Core;
using Engine.Di;
using Engine.Rendering;

namespace Halvrick.Vehicles;

/// <summary>Makes the main camera follow the vehicle cameras: a brain with the authored blends, and the switch to the old blends.</summary>
public static class MainCameraBrain
{
    public static CameraBrain AddTo(GameObject mainCamera, Resources resources, IInstantiator instantiator)
    {
        ArgumentNullException.ThrowIfNull(mainCamera);
        ArgumentNullException.ThrowIfNull(instantiator);
        var brain = mainCamera.GetComponent<CameraBrain>() ?? mainCamera.AddComponent<CameraBrain>();
        brain.CustomBlends = VehicleCamerasContent.LoadBlends(resources);

        // After the brain has its blends: the switcher remembers them as the ones to go back to.
        if (mainCamera.GetComponent<CameraBlendSwitcher>() is null)
        {
            instantiator.AddComponent<CameraBlendSwitcher>(mainCamera);
        }

        return brain;
    }
}

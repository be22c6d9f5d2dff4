using System.Numerics;
using Engine.Content;
using Engine.Core;
using Engine.Rendering;
using Halvrick.Vehicles;

namespace Halvrick.Startup;

/// <summary>
/// The main camera as the game starts with it. The level's cameras are virtual: the brain puts the main
/// camera wherever the live one of them is, with the authored blends between them.
/// </summary>
public static class MainCameraTemplate
{
    public static CodeTemplate Create(Resources? resources = null) => new("Main Camera", root =>
    {
        root.Tag = Camera.MainCameraTag;
        var camera = root.AddComponent<Camera>();
        camera.FieldOfView = 50f;
        root.Transform.Position = new Vector3(0f, 2.5f, -11f);
        root.Transform.LookAt(new Vector3(0f, 0.5f, 0f));
        var brain = root.AddComponent<CameraBrain>();
        if (resources is not null)
        {
            brain.CustomBlends = VehicleCamerasContent.LoadBlends(resources);
        }

        // After the brain has its blends: the switcher remembers them as the ones to go back to.
        root.AddComponent<CameraBlendSwitcher>();
    });
}

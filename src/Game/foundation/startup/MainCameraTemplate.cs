using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Halvrick.Startup;

/// <summary>The main camera as the game starts with it; each level's camera rig moves it from there.</summary>
public static class MainCameraTemplate
{
    public static CodeTemplate Create() => new("Main Camera", root =>
    {
        root.Tag = Camera.MainCameraTag;
        var camera = root.AddComponent<Camera>();
        camera.FieldOfView = 50f;
        root.Transform.Position = new Vector3(0f, 2.5f, -11f);
        root.Transform.LookAt(new Vector3(0f, 0.5f, 0f));
    });
}

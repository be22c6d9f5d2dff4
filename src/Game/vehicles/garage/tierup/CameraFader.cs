using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Tasks;
using Halvrick.Core.Levels;

namespace Halvrick.Vehicles.Garage;

/// <summary>
/// A full-screen colour over the main camera's view, shown only while a fade runs. It is a sheet just in front
/// of the main camera, drawn by that camera alone and last of its picture: a camera drawn after it (the tier-up
/// stage's) still shows its objects over the colour, and the windows still show over both. A fade of no
/// duration (or a negative one) completes on the next frame instead of dividing by it.
/// </summary>
public sealed class CameraFader : Behaviour, ICameraFader
{
    public const string ObjectName = "CameraFader";

    /// <summary>How far in front of the camera the sheet hangs, as a multiple of the near plane's distance.</summary>
    private const float NearPlanes = 2f;

    /// <summary>The sheet reaches past the view's edges by this much, so a blend of lenses never shows its rim.</summary>
    private const float Margin = 1.5f;

    private Camera? _camera;

    /// <summary>The sheet of colour that covers the view; its object is active only while a fade shows.</summary>
    public MeshRenderer? Overlay { get; private set; }

    /// <summary>The colour the sheet shows now, its alpha the share of the view covered.</summary>
    public ColorF Color => Overlay?.SharedMaterial?.Color ?? default;

    /// <summary>The fader below <paramref name="camera"/>, made with its sheet when there is none yet.</summary>
    public static CameraFader For(GameObject camera)
    {
        ArgumentNullException.ThrowIfNull(camera);
        if (camera.GetComponentInChildren<CameraFader>(includeInactive: true) is { } existing)
        {
            return existing;
        }

        var root = new GameObject(ObjectName, camera.Transform, camera.World);
        var fader = root.AddComponent<CameraFader>();
        fader._camera = camera.GetComponent<Camera>();
        var sheet = new GameObject("Overlay", root.Transform, camera.World) { Layer = 0 };
        sheet.AddComponent<MeshFilter>().SharedMesh = TexturedQuad.Build("Fade sheet", Vector2.One, Vector2.One, twoSided: true);
        fader.Overlay = sheet.AddComponent<MeshRenderer>();
        fader.Overlay.SharedMaterial = new Material("Transparent/Unlit", "Camera fade") { Color = new ColorF(0f, 0f, 0f, 0f) };
        sheet.SetActive(false);
        return fader;
    }

    public async Task FadeOutAsync(float delay, ColorF fadeColor, CancellationToken cancellationToken = default)
    {
        Show();
        Paint(fadeColor with { A = 0f });
        await Run(delay, t => Paint(fadeColor with { A = t }), cancellationToken);
        Paint(fadeColor with { A = 1f });
    }

    public async Task FadeInAsync(float delay, CancellationToken cancellationToken = default)
    {
        Show();
        var color = Color;
        await Run(delay, t => Paint(color with { A = 1f - t }), cancellationToken);
        Paint(color with { A = 0f });
        Overlay!.GameObject.SetActive(false);
    }

    /// <summary>Takes the sheet away at once: for an effect that broke off between its fades.</summary>
    public void Clear()
    {
        Paint(Color with { A = 0f });
        if (Overlay is { IsAlive: true } overlay)
        {
            overlay.GameObject.SetActive(false);
        }
    }

    /// <summary>Hangs the sheet in front of the camera, large enough for its lens as it is now.</summary>
    private void Show()
    {
        var overlay = Overlay ?? throw new InvalidOperationException($"{GameObject.Name} has no sheet to fade.");
        var sheet = overlay.Transform;
        var near = _camera?.NearClipPlane ?? 0.3f;
        var distance = MathF.Max(0.01f, near * NearPlanes);
        float height;
        var aspect = 16f / 9f;
        if (_camera is { } camera)
        {
            aspect = camera.Aspect;
            height = camera.Orthographic ? 2f * camera.OrthographicSize : 2f * distance * MathF.Tan(camera.FieldOfView * MathX.Deg2Rad * 0.5f);
        }
        else
        {
            height = 2f * distance;
        }

        sheet.LocalPosition = new Vector3(0f, 0f, distance);
        sheet.LocalRotation = Quaternion.Identity;
        sheet.LocalScale = new Vector3(height * aspect * Margin, height * Margin, 1f);
        overlay.GameObject.SetActive(true);
    }

    private void Paint(ColorF color)
    {
        if (Overlay?.SharedMaterial is { } material)
        {
            material.Color = color;
        }
    }

    private async Task Run(float delay, Action<float> apply, CancellationToken cancellationToken)
    {
        var frames = FrameScheduler.Of(World);
        if (!(delay > 0f))
        {
            await frames.NextFrame(cancellationToken);
            return;
        }

        var start = World.Time.TimeSinceStart;
        while (World.Time.TimeSinceStart <= start + delay)
        {
            apply(Math.Clamp((World.Time.TimeSinceStart - start) / delay, 0f, 1f));
            await frames.NextFrame(cancellationToken);
        }
    }
}

using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Tasks;
using Engine.UI;

namespace Halvrick.Vehicles.Garage;

/// <summary>
/// A full-screen colour over the main camera's view, shown only while a fade runs. A fade of no duration (or
/// a negative one) completes on the next frame instead of dividing by it.
/// </summary>
/// <remarks>
/// The colour is drawn over the whole picture, so while the view is fully covered the camera itself takes
/// over: it clears to the colour and draws nothing, and the overlay goes. A camera drawn after it (the
/// tier-up's stage) then shows its vehicle on the colour instead of under it.
/// </remarks>
public sealed class CameraFader : Behaviour, ICameraFader
{
    public const string ObjectName = "CameraFader";

    private (CameraClearFlags Flags, ColorF Background, int Mask)? _covered;

    /// <summary>The colour that covers the view; its object is active only while a fade shows.</summary>
    public Image? Sprite { get; set; }

    /// <summary>The camera whose view is covered; without one only the overlay covers it.</summary>
    public Camera? Camera { get; set; }

    /// <summary>True while the camera draws only the colour.</summary>
    public bool IsCovered => _covered is not null;

    /// <summary>The fader below <paramref name="camera"/>, made with its overlay when there is none yet.</summary>
    public static CameraFader For(GameObject camera)
    {
        ArgumentNullException.ThrowIfNull(camera);
        if (camera.GetComponentInChildren<CameraFader>(includeInactive: true) is { } existing)
        {
            return existing;
        }

        var root = new GameObject(ObjectName, camera.Transform, camera.World);
        var fader = root.AddComponent<CameraFader>();
        fader.Camera = camera.GetComponent<Camera>();
        var overlay = new GameObject("Overlay", root.Transform, camera.World);
        var rect = RectTransform.Of(overlay);
        var canvas = overlay.AddComponent<Canvas>();
        canvas.SortingOrder = 50; // over the scene, under the windows: the level-up screen shows on the covered view
        rect.Stretch();
        fader.Sprite = overlay.AddComponent<Image>();
        fader.Sprite.RaycastTarget = false;
        overlay.SetActive(false);
        return fader;
    }

    public async Task FadeOutAsync(float delay, ColorF fadeColor, CancellationToken cancellationToken = default)
    {
        var sprite = Sprite ?? throw new InvalidOperationException($"{GameObject.Name} has no sprite to fade.");
        sprite.GameObject.SetActive(true);
        sprite.Color = fadeColor with { A = 0f };
        await Run(delay, t => sprite.Color = fadeColor with { A = t }, cancellationToken);
        sprite.Color = fadeColor with { A = 1f };
        if (Camera is { IsAlive: true } camera && _covered is null)
        {
            _covered = (camera.ClearFlags, camera.BackgroundColor, camera.CullingMask);
            camera.ClearFlags = CameraClearFlags.SolidColor;
            camera.BackgroundColor = fadeColor with { A = 1f };
            camera.CullingMask = 0;
            sprite.GameObject.SetActive(false);
        }
    }

    public async Task FadeInAsync(float delay, CancellationToken cancellationToken = default)
    {
        var sprite = Sprite ?? throw new InvalidOperationException($"{GameObject.Name} has no sprite to fade.");
        Uncover();
        sprite.GameObject.SetActive(true);
        var color = sprite.Color;
        await Run(delay, t => sprite.Color = color with { A = 1f - t }, cancellationToken);
        sprite.Color = color with { A = 0f };
        sprite.GameObject.SetActive(false);
    }

    /// <summary>Takes the cover away at once, the camera's own look and the overlay both: for an effect that broke off.</summary>
    public void Clear()
    {
        Uncover();
        if (Sprite is { IsAlive: true } sprite)
        {
            sprite.Color = sprite.Color with { A = 0f };
            sprite.GameObject.SetActive(false);
        }
    }

    protected override void OnDestroy() => Uncover();

    private void Uncover()
    {
        if (_covered is not { } covered)
        {
            return;
        }

        _covered = null;
        if (Camera is { IsAlive: true } camera)
        {
            camera.ClearFlags = covered.Flags;
            camera.BackgroundColor = covered.Background;
            camera.CullingMask = covered.Mask;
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

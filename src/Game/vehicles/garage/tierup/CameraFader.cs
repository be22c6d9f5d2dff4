using Engine.Core;
using Engine.Mathematics;
using Engine.Tasks;
using Engine.UI;

namespace Halvrick.Vehicles.Garage;

/// <summary>
/// A full-screen colour over the main camera's view, shown only while a fade runs. A fade of no duration (or
/// a negative one) completes on the next frame instead of dividing by it.
/// </summary>
public sealed class CameraFader : Behaviour, ICameraFader
{
    public const string ObjectName = "CameraFader";

    /// <summary>The colour that covers the view; its object is active only while a fade shows.</summary>
    public Image? Sprite { get; set; }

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
    }

    public async Task FadeInAsync(float delay, CancellationToken cancellationToken = default)
    {
        var sprite = Sprite ?? throw new InvalidOperationException($"{GameObject.Name} has no sprite to fade.");
        sprite.GameObject.SetActive(true);
        var color = sprite.Color;
        await Run(delay, t => sprite.Color = color with { A = 1f - t }, cancellationToken);
        sprite.Color = color with { A = 0f };
        sprite.GameObject.SetActive(false);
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

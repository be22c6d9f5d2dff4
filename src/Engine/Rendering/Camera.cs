using System.Numerics;
using Engine.Core;
using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>
/// Looks along its transform's forward (+z). Screen points are pixels from the bottom-left corner of the
/// screen (y up, as in user-interface space) with z the distance in front of the camera; viewport points
/// are the same in 0..1.
/// </summary>
public sealed class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    private float _fieldOfView = 60f;
    private float _near = 0.3f;
    private float _far = 1000f;
    private float? _aspect;

    /// <summary>The main camera of the current world, or none.</summary>
    public static Camera? Main => World.CurrentOrNull is { } w ? GetMain(w) : null;

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView
    {
        get => _fieldOfView;
        set => _fieldOfView = Math.Clamp(value, 0.01f, 179f);
    }

    public float NearClipPlane
    {
        get => _near;
        set => _near = MathF.Max(value, 0.0001f);
    }

    public float FarClipPlane
    {
        get => _far;
        set => _far = value;
    }

    public bool Orthographic { get; set; }

    /// <summary>Half the view's height in world units when orthographic.</summary>
    public float OrthographicSize { get; set; } = 5f;

    /// <summary>Cameras draw in ascending depth; a later one draws over an earlier one.</summary>
    public float Depth { get; set; }

    /// <summary>The layers drawn, one bit per layer; -1 draws all.</summary>
    public int CullingMask { get; set; } = -1;

    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.Skybox;

    public ColorF BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f);

    /// <summary>Marks the main camera; a camera tagged "MainCamera" counts as marked too.</summary>
    public bool IsMain { get; set; }

    public int PixelWidth => Math.Max(1, World.Platform.ScreenWidth);

    public int PixelHeight => Math.Max(1, World.Platform.ScreenHeight);

    /// <summary>Width over height; follows the screen unless set.</summary>
    public float Aspect
    {
        get => _aspect ?? (float)PixelWidth / PixelHeight;
        set => _aspect = value > 0f ? value : null;
    }

    /// <summary>World to camera space: x right, y up, z forward.</summary>
    public Matrix4x4 WorldToCameraMatrix => Matrix4x4.Invert(CameraToWorldMatrix, out var inverse) ? inverse : Matrix4x4.Identity;

    /// <summary>The camera's pose without scale.</summary>
    public Matrix4x4 CameraToWorldMatrix => Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);

    /// <summary>Camera space to clip space for row vectors, depth 0 at the near plane and 1 at the far plane.</summary>
    public Matrix4x4 ProjectionMatrix => Orthographic
        ? Matrix4x4.CreateOrthographicLeftHanded(2f * OrthographicSize * Aspect, 2f * OrthographicSize, _near, _far)
        : Matrix4x4.CreatePerspectiveFieldOfViewLeftHanded(_fieldOfView * MathX.Deg2Rad, Aspect, _near, _far);

    public bool IsMainCamera => IsMain || GameObject.Tag == MainCameraTag;

    /// <summary>The main camera of a world: the first enabled camera marked main, else the first enabled camera.</summary>
    public static Camera? GetMain(World world) => RenderModule.TryOf(world)?.MainCamera;

    public void ResetAspect() => _aspect = null;

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var local = Vector3.Transform(world, WorldToCameraMatrix);
        Vector2 ndc;
        if (Orthographic)
        {
            ndc = new Vector2(local.X / (OrthographicSize * Aspect), local.Y / OrthographicSize);
        }
        else
        {
            var tan = MathF.Tan(_fieldOfView * MathX.Deg2Rad * 0.5f);
            // Behind the camera the division flips the point; Z says so and callers test it.
            var z = MathF.Abs(local.Z) < 1e-6f ? 1e-6f : local.Z;
            ndc = new Vector2(local.X / (z * tan * Aspect), local.Y / (z * tan));
        }

        return new Vector3((ndc.X + 1f) * 0.5f, (ndc.Y + 1f) * 0.5f, local.Z);
    }

    public Vector3 WorldToScreenPoint(Vector3 world) => ViewportToScreenPoint(WorldToViewportPoint(world));

    public Vector3 ViewportToWorldPoint(Vector3 viewport) => Transform.Position + Vector3.Transform(ViewportToCameraSpace(viewport), Transform.Rotation);

    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    public Vector3 ScreenToViewportPoint(Vector3 screen) => new(screen.X / PixelWidth, screen.Y / PixelHeight, screen.Z);

    public Vector3 ViewportToScreenPoint(Vector3 viewport) => new(viewport.X * PixelWidth, viewport.Y * PixelHeight, viewport.Z);

    /// <summary>The ray from the near plane through a viewport point.</summary>
    public Ray ViewportPointToRay(Vector3 viewport)
    {
        var onNear = ViewportToWorldPoint(viewport with { Z = _near });
        if (Orthographic)
        {
            return new Ray(onNear, Transform.Forward);
        }

        return new Ray(onNear, onNear - Transform.Position);
    }

    public Ray ScreenPointToRay(Vector3 screen) => ViewportPointToRay(ScreenToViewportPoint(screen));

    public Ray ScreenPointToRay(Vector2 screen) => ScreenPointToRay(new Vector3(screen, 0f));

    /// <summary>Whether a world box is at least partly inside the view.</summary>
    public bool IsVisible(Bounds bounds) => new Frustum(WorldToCameraMatrix * ProjectionMatrix).Intersects(bounds);

    protected internal override void OnEnable() => RenderModule.Of(World).Register(this);

    protected internal override void OnDisable() => RenderModule.Of(World).Unregister(this);

    private Vector3 ViewportToCameraSpace(Vector3 viewport)
    {
        var ndcX = (viewport.X * 2f) - 1f;
        var ndcY = (viewport.Y * 2f) - 1f;
        if (Orthographic)
        {
            return new Vector3(ndcX * OrthographicSize * Aspect, ndcY * OrthographicSize, viewport.Z);
        }

        var tan = MathF.Tan(_fieldOfView * MathX.Deg2Rad * 0.5f);
        return new Vector3(ndcX * viewport.Z * tan * Aspect, ndcY * viewport.Z * tan, viewport.Z);
    }
}

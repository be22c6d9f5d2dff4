using System.Numerics;
using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>One camera's view of a frame: its pose, lens, what it clears and which layers it draws.</summary>
public readonly record struct CameraView(
    Vector3 Position,
    Quaternion Rotation,
    Matrix4x4 View,
    Matrix4x4 Projection,
    float FieldOfView,
    float Aspect,
    float Near,
    float Far,
    bool Orthographic,
    float OrthographicSize,
    CameraClearFlags ClearFlags,
    ColorF BackgroundColor,
    int CullingMask,
    bool IsMain)
{
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
}

using Engine.Rendering;

namespace Halvrick.Vehicles;

/// <summary>One authored blend: from and to are camera object names, "*" for any camera.</summary>
public sealed class CameraBlendData
{
    public const string AnyCameraShorthand = "*";

    public string From { get; set; } = AnyCameraShorthand;

    public string To { get; set; } = AnyCameraShorthand;

    public CameraBlendStyle Style { get; set; } = CameraBlendStyle.EaseInOut;

    /// <summary>Seconds.</summary>
    public float Time { get; set; } = 1f;

    internal static string CameraName(string? name) =>
        string.IsNullOrEmpty(name) || name == AnyCameraShorthand ? CameraBlendSettings.AnyCamera : name;
}

using Engine.Mathematics;

namespace Halvrick.Vehicles.Garage;

/// <summary>Covers the view with a colour and uncovers it again, each over game time.</summary>
public interface ICameraFader
{
    Task FadeOutAsync(float delay, ColorF fadeColor, CancellationToken cancellationToken = default);

    Task FadeInAsync(float delay, CancellationToken cancellationToken = default);

    /// <summary>Uncovers the view at once: for an effect that broke off between its fades.</summary>
    void Clear()
    {
    }
}

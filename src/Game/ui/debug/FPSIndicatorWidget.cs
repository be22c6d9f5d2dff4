using System.Globalization;
using Engine.Core;
using Engine.UI;

namespace Halvrick.Meta.DebugMenu;

/// <summary>
/// The current frame rate against the display's refresh rate, redrawn every <see cref="UpdateInterval"/>.
/// It counts real time: a slowed game (the flying slow motion) still shows how fast frames are drawn.
/// </summary>
public sealed class FPSIndicatorWidget : Behaviour
{
    public const string FPSIndicatorTextFormat = "{0} / {1}";

    private float _updateIntervalTimer;
    private int _framesCount;

    public Text? FpsIndicatorLabel { get; set; }

    public float UpdateInterval { get; set; } = 0.1f;

    public string Text => FpsIndicatorLabel?.Value ?? string.Empty;

    /// <summary>The rate last shown, frames a second.</summary>
    public int LastRate { get; private set; }

    /// <summary>Counts one frame of that many real seconds and redraws once the interval has gathered.</summary>
    public void CountFrame(float unscaledSeconds)
    {
        _updateIntervalTimer += unscaledSeconds;
        _framesCount++;
        if (_updateIntervalTimer < UpdateInterval || _updateIntervalTimer <= 0f)
        {
            return;
        }

        LastRate = (int)MathF.Round(_framesCount / _updateIntervalTimer, MidpointRounding.ToEven);
        if (FpsIndicatorLabel is { IsAlive: true } label)
        {
            label.Value = string.Format(CultureInfo.InvariantCulture, FPSIndicatorTextFormat, LastRate, World.Platform.RefreshRate);
        }

        _updateIntervalTimer = 0f;
        _framesCount = 0;
    }

    protected override void LateUpdate() => CountFrame(World.Time.UnscaledDeltaTime);
}

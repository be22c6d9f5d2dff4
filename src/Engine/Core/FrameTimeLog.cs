using System.Globalization;

namespace Engine.Core;

/// <summary>
/// The frame-time line a run with debug logging writes once a second: the mean time of the frames
/// since the last line and the rate they came at.
/// </summary>
public sealed class FrameTimeLog(double intervalSeconds = 1.0)
{
    private double _sumMilliseconds;
    private int _frames;
    private double? _since;

    /// <summary>Counts one frame that ended at <paramref name="now"/> (seconds) and took the given time; writes the line when the interval is up.</summary>
    public void Add(double now, double frameMilliseconds)
    {
        _since ??= now - (frameMilliseconds / 1000.0);
        _sumMilliseconds += frameMilliseconds;
        _frames++;
        var elapsed = now - _since.Value;
        if (elapsed < intervalSeconds)
        {
            return;
        }

        Log.Debug(string.Format(CultureInfo.InvariantCulture, "Frame time {0:F2} ms over {1} frames ({2:F0} fps)", _sumMilliseconds / _frames, _frames, _frames / elapsed));
        _sumMilliseconds = 0;
        _frames = 0;
        _since = now;
    }
}

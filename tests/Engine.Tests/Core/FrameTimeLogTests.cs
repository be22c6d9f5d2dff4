using Engine.Core;

namespace Engine.Tests.Core;

public sealed class FrameTimeLogTests
{
    [Fact]
    public void One_line_a_second_with_the_mean_frame_time_and_rate_of_the_frames_since_the_last()
    {
        using var log = Log.Capture();
        var frameTimes = new FrameTimeLog();

        // 25 frames of 40 ms and then 50 of 20 ms: the first line after one second, the second after two.
        var now = 0.0;
        for (var i = 0; i < 75; i++)
        {
            var ms = i < 25 ? 40.0 : 20.0;
            now += ms / 1000.0;
            frameTimes.Add(now, ms);
        }

        Assert.Equal(
            ["Frame time 40.00 ms over 25 frames (25 fps)", "Frame time 20.00 ms over 50 frames (50 fps)"],
            log.Entries.Where(e => e.Message.StartsWith("Frame time", StringComparison.Ordinal)).Select(e => e.Message));
        Assert.All(log.Entries, e => Assert.Equal(LogLevel.Debug, e.Level));
    }
}

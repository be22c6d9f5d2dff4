/*
 * Checks how RaylibAudioDevice behaves on a working sink, on one that drains too fast and without
 * a sound card. Each test first writes an ALSA configuration through SoundEnvironment and then
 * opens the device, since the configuration has to be in place when the native library looks for
 * it. CountingSource takes the mixer's place and records the reads that Pump makes. The usings
 * unwind in reverse, so the device closes before the environment is restored. The environment
 * changes for the whole process, which is one more reason to run these tests alone.
 */
using System.Runtime.InteropServices;
using Engine.Audio;
using Engine.Backend.Raylib;
using Engine.Core;

namespace Engine.Tests.Audio;

[Collection(RaylibAudioCollection.Name)]
public sealed partial class RaylibAudioDeviceTests
{
    [Fact]
    public void A_null_sink_opens_as_a_device_and_each_pump_pulls_the_mixer()
    {
        using var env = new SoundEnvironment("pcm.!default { type null }");
        var source = new CountingSource();
        using var device = new RaylibAudioDevice();
        Assert.True(device.IsAvailable);

        device.Attach(source);
        for (var i = 0; i < 5; i++)
        {
            device.Pump();
        }

        Assert.True(source.Reads > 0);
        // One read per queued buffer, so no mixed sound is dropped on the way to the device.
        Assert.Equal(device.BuffersQueued, source.Reads);
        Assert.All(source.Lengths, n => Assert.Equal(RaylibAudioDevice.FramesPerBuffer * 2, n));
    }

    [Fact]
    public void A_null_sink_that_drains_faster_than_sound_plays_is_closed_after_its_first_second()
    {
        using var env = new SoundEnvironment("pcm.!default { type null }");
        using var log = Log.Capture();
        var source = new CountingSource();
        using var device = new RaylibAudioDevice();
        device.Attach(source);

        // Frames at 60 a second: between two of them the null sink's thread has drained whatever was queued.
        for (var i = 0; i < 90 && device.IsAvailable; i++)
        {
            // 90 rounds of at least 16 ms make 1.44 s, enough to pass the first second; the loop
            // ends early once the device has closed.
            Thread.Sleep(16);
            device.Pump();
        }

        Assert.False(device.IsAvailable);
        Assert.Single(log.Entries, e => e.Message == "The sound device takes sound faster than it plays: the game runs silent.");
        // A closed device must leave its source alone, so the count may not move on another pump.
        var reads = source.Reads;
        device.Pump();
        Assert.Equal(reads, source.Reads);
    }

    [Fact]
    public void Without_a_sound_card_the_device_stays_silent_with_one_line_and_pumps_do_nothing()
    {
        // Both the playback and the control default name card 97, so opening fails on a machine
        // without such a card.
        using var env = new SoundEnvironment("pcm.!default { type hw card 97 }\nctl.!default { type hw card 97 }");
        using var log = Log.Capture();
        var source = new CountingSource();

        using var device = new RaylibAudioDevice();
        device.Attach(source);
        device.Pump();

        Assert.False(device.IsAvailable);
        Assert.Single(log.Entries, e => e.Message.StartsWith("No sound device: the game runs silent.", StringComparison.Ordinal));
        Assert.Equal(0, source.Reads);
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);

    [LibraryImport("libc", EntryPoint = "unsetenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int UnsetEnv(string name);

    /// <summary>
    /// Points the sound library at a configuration of our own for one test. The native environment has
    /// to change, since that is where the library looks; a sound server is pointed nowhere so the
    /// configuration is what decides.
    /// </summary>
    private sealed class SoundEnvironment : IDisposable
    {
        private readonly string _file = Path.Combine(Path.GetTempPath(), $"engine-tests-asound-{Guid.NewGuid():N}.conf");
        /// <summary>
        /// Field initialisers run before the constructor body, so the old values are read before
        /// SetEnv replaces them.
        /// </summary>
        private readonly string? _oldConfig = Environment.GetEnvironmentVariable("ALSA_CONFIG_PATH");
        private readonly string? _oldServer = Environment.GetEnvironmentVariable("PULSE_SERVER");

        public SoundEnvironment(string config)
        {
            File.WriteAllText(_file, config + "\n");
            SetEnv("ALSA_CONFIG_PATH", _file, 1);
            SetEnv("PULSE_SERVER", "unix:/nonexistent/engine-tests", 1);
        }

        public void Dispose()
        {
            Restore("ALSA_CONFIG_PATH", _oldConfig);
            Restore("PULSE_SERVER", _oldServer);
            File.Delete(_file);
        }

        private static void Restore(string name, string? value)
        {
            // Null means the variable was not set before, so it is removed rather than left empty.
            if (value is null)
            {
                UnsetEnv(name);
            }
            else
            {
                SetEnv(name, value, 1);
            }
        }
    }

    private sealed class CountingSource : IAudioSampleSource
    {
        public int Reads { get; private set; }

        public List<int> Lengths { get; } = [];

        public void Read(Span<float> interleavedStereo)
        {
            Reads++;
            Lengths.Add(interleavedStereo.Length);
            interleavedStereo.Fill(0.25f);
        }
    }
}

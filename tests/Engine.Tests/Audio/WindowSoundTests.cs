/*
 * Runs the sound engine on a real window platform and checks that the posted music plays either
 * way: with a device, three frames must queue more buffers; without one, the count must stay
 * still.
 */
using Engine.Audio;
using Engine.Backend.Raylib;
using Engine.Core;
using Engine.Tests.Support;

namespace Engine.Tests.Audio;

[Collection(DisplayCollection.Name)]
public sealed class WindowSoundTests(DisplayFixture fixture)
{
    [DisplayFact]
    public void The_window_platform_plays_through_its_device_or_runs_silent()
    {
        var (available, before, after, playing) = fixture.Run(platform =>
        {
            var device = (RaylibAudioDevice)platform.Audio;
            using var world = new World(platform);
            var sound = SoundEngine.Of(world);
            sound.LoadBankJson(AudioTestRig.Bank);
            var id = sound.PostEvent("MUSIC_MAIN_PLAY");
            var queued = device.BuffersQueued;
            world.Frames(3);
            // Plain values are handed out, since the world is disposed when this callback returns.
            return (device.IsAvailable, queued, device.BuffersQueued, sound.IsPlaying(id));
        });

        Assert.True(playing);
        if (available)
        {
            Assert.True(after > before);
        }
        else
        {
            Assert.Equal(before, after);
        }
    }
}

/*
 * Gives the audio tests a sound engine whose time moves when a test asks for it. The constructor
 * takes the engine of a fresh World, stops it from advancing by itself and, unless told not to,
 * loads Bank. A test then posts events or sets states on Sound, calls Mix to render a stretch of
 * sound, and measures the samples with Peak or Pitch. Voices keep their place between Mix calls,
 * so the order and length of those calls are the test's timeline. Disposing the rig disposes the
 * World.
 */
using Engine.Audio;
using Engine.Core;

namespace Engine.Tests.Audio;

/// <summary>A sound engine on a headless world with a small bank; tests pull samples from its mixer themselves.</summary>
internal sealed class AudioTestRig : IDisposable
{
    /// <summary>
    /// Levels are easy to predict: the sounds have volume 0.5 and no attack, so a lone sine peaks
    /// near 0.5. The engine sound's pitch factor goes from 1 to 2 as the speed goes from 0 to 100,
    /// so speed 50 gives 150 Hz.
    /// </summary>
    public const string Bank = """
    {
      "name": "test",
      "buses": [ { "name": "ui", "parent": "sfx", "volume": 1 } ],
      "parameters": [ { "name": "RTPC_CAR_SPEED", "default": 0 } ],
      "sounds": [
        { "name": "tone", "oscillator": "sine", "frequency": 1000, "attack": 0, "sustain": 1, "loop": true, "volume": 0.5 },
        { "name": "blip", "oscillator": "square", "frequency": 500, "attack": 0, "duration": 0.05, "release": 0.01, "volume": 0.5 },
        { "name": "engine", "oscillator": "saw", "frequency": 100, "attack": 0, "loop": true, "volume": 0.5,
          "pitchBy": { "parameter": "RTPC_CAR_SPEED", "inMin": 0, "inMax": 100, "outMin": 1, "outMax": 2 } },
        { "name": "engine_truck", "oscillator": "saw", "frequency": 50, "attack": 0, "loop": true, "volume": 0.5 },
        { "name": "stinger", "oscillator": "triangle", "frequency": 880, "attack": 0, "duration": 0.1, "volume": 0.5 }
      ],
      "events": [
        { "name": "MUSIC_MAIN_PLAY", "actions": [ { "type": "play", "sound": "tone", "bus": "music" } ] },
        { "name": "UI_BUY", "actions": [ { "type": "play", "sound": "blip", "bus": "ui" } ] },
        { "name": "CAR_ENGINE", "actions": [ { "type": "play", "sound": "engine", "bus": "sfx", "switch": "SW_CAR_TYPE", "variants": { "CAR_TYPE_TRUCK": "engine_truck" } } ] },
        { "name": "CAR_SHIELD_PLAY", "actions": [ { "type": "play", "sound": "tone", "bus": "sfx" } ] },
        { "name": "CAR_SHIELD_STOP", "actions": [ { "type": "stop", "event": "CAR_SHIELD_PLAY", "fadeMilliseconds": 100 } ] }
      ],
      "states": [
        { "group": "ST_MUTE_MUSIC", "states": [ { "name": "MUTE_MUSIC_ON", "buses": { "music": 0 } }, { "name": "MUTE_MUSIC_OFF" } ] },
        { "group": "ST_MUTE_ALL", "states": [ { "name": "MUTE_ALL_ON", "buses": { "master": 0 } }, { "name": "MUTE_ALL_OFF" } ] }
      ],
      "switches": [ { "group": "SW_CAR_TYPE", "default": "CAR_TYPE_DEFAULT" } ],
      "triggers": [ { "name": "STG_WIN", "sound": "stinger", "bus": "music" } ]
    }
    """;

    public AudioTestRig(bool loadBank = true)
    {
        World = new World();
        Sound = SoundEngine.Of(World);
        // Without this the frame loop could also move voices on, and the tests' sample counts
        // would no longer match.
        Sound.AdvanceWithoutDevice = false;
        if (loadBank)
        {
            Assert.True(Sound.LoadBankJson(Bank));
        }
    }

    public World World { get; }

    public SoundEngine Sound { get; }

    public int Rate => Sound.Mixer.SampleRate;

    public static uint Id(string name) => SoundHash.Hash(name);

    /// <summary>Mixes some milliseconds and returns the left channel.</summary>
    public float[] Mix(float milliseconds)
    {
        var frames = (int)MathF.Round(milliseconds * Rate / 1000f);
        var stereo = new float[frames * 2];
        Sound.Mixer.Read(stereo);
        // Left samples sit at the even places of the interleaved buffer.
        return [.. Enumerable.Range(0, frames).Select(i => stereo[2 * i])];
    }

    public static float Peak(ReadOnlySpan<float> samples)
    {
        var peak = 0f;
        foreach (var s in samples)
        {
            peak = MathF.Max(peak, MathF.Abs(s));
        }

        return peak;
    }

    /// <summary>Upward zero crossings per second: the pitch of a plain wave.</summary>
    public float Pitch(float[] samples)
    {
        // A run of zeros adds nothing, since a crossing needs a negative sample first. Over 1000
        // ms the count equals the pitch in Hz; an empty array gives NaN, as 0 is divided by 0.
        var crossings = 0;
        for (var i = 1; i < samples.Length; i++)
        {
            if (samples[i - 1] < 0f && samples[i] >= 0f)
            {
                crossings++;
            }
        }

        return crossings * (float)Rate / samples.Length;
    }

    public void Dispose() => World.Dispose();
}

using Engine.Audio;
using Engine.Core;
using Halvrick.Sound;

namespace Game.Tests.Foundation.Sound;

/// <summary>The game's own banks in a headless sound engine whose samples the test pulls itself.</summary>
internal sealed class BankRig : IDisposable
{
    /// <summary>Set to a folder to have the listening tests write what they render there as WAV files.</summary>
    public const string WavFolderVariable = "HALVRICK_SOUND_WAV_DIR";

    public BankRig(bool load = true)
    {
        World = new World();
        Engine = SoundEngine.Of(World);
        Engine.AdvanceWithoutDevice = false;
        if (load)
        {
            Assert.True(GameSoundBanks.LoadInto(Engine, Folder));
        }
    }

    public static string Folder => GameSoundBanks.DefaultFolder;

    public World World { get; }

    public SoundEngine Engine { get; }

    public int Rate => Engine.Mixer.SampleRate;

    public static SoundBank ReadBank(string name) =>
        SoundBank.FromFile(GameSoundBanks.PathOf(Folder, name)) ?? throw new InvalidOperationException($"The bank '{name}' does not read.");

    /// <summary>Mixes some seconds and returns the interleaved stereo output.</summary>
    public float[] Mix(float seconds)
    {
        var stereo = new float[(int)MathF.Round(seconds * Rate) * 2];
        Engine.Mixer.Read(stereo);
        return stereo;
    }

    public void Dispose() => World.Dispose();

    public static float Peak(ReadOnlySpan<float> samples)
    {
        var peak = 0f;
        foreach (var s in samples)
        {
            peak = MathF.Max(peak, MathF.Abs(s));
        }

        return peak;
    }

    public static float Rms(ReadOnlySpan<float> samples)
    {
        if (samples.IsEmpty)
        {
            return 0f;
        }

        var sum = 0.0;
        foreach (var s in samples)
        {
            sum += s * (double)s;
        }

        return (float)Math.Sqrt(sum / samples.Length);
    }

    /// <summary>The loudest RMS over windows of 50 ms: how loud a sound is while it sounds, however short.</summary>
    public float LoudestRms(float[] stereo)
    {
        var window = Rate / 20 * 2;
        var loudest = 0f;
        for (var start = 0; start + window <= stereo.Length; start += window / 2)
        {
            loudest = MathF.Max(loudest, Rms(stereo.AsSpan(start, window)));
        }

        return loudest;
    }

    /// <summary>Writes a WAV file for a person (or a spectrum tool) to check, when the variable names a folder.</summary>
    public void Keep(string name, float[] stereo)
    {
        var folder = Environment.GetEnvironmentVariable(WavFolderVariable);
        if (string.IsNullOrEmpty(folder))
        {
            return;
        }

        Directory.CreateDirectory(folder);
        WavFile.Write(Path.Combine(folder, name + ".wav"), stereo, Rate);
    }
}

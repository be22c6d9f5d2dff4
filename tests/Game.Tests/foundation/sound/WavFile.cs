/*
 * Writes a 44-byte header and then the samples as 16-bit integers, relying on BinaryWriter's
 * little-endian output, which is what RIFF expects.
 */
using System.Text;

namespace Game.Tests.Foundation.Sound;

/// <summary>16-bit stereo PCM WAV, enough to listen to what the mixer made.</summary>
internal static class WavFile
{
    public static void Write(string path, float[] interleavedStereo, int sampleRate)
    {
        using var stream = File.Create(path);
        using var w = new BinaryWriter(stream, Encoding.ASCII);
        var dataBytes = interleavedStereo.Length * 2;
        w.Write("RIFF"u8);
        // The RIFF size leaves out its own first 8 bytes: 44 - 8 = 36, plus the data.
        w.Write(36 + dataBytes);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)2);
        w.Write(sampleRate);
        // Bytes per second: 2 channels * 2 bytes = 4 for each frame.
        w.Write(sampleRate * 4);
        w.Write((short)4);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(dataBytes);
        foreach (var s in interleavedStereo)
        {
            // Clamped before the cast, since a sample of 1.5 would not fit in a short; it becomes
            // 32767, and -1 becomes -32767.
            w.Write((short)Math.Round(Math.Clamp(s, -1f, 1f) * short.MaxValue));
        }
    }
}

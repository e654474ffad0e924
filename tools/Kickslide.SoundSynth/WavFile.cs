/*
 * Builds a complete WAV in memory, a 44-byte header followed by the samples as little-endian
 * 16-bit integers.
 */
namespace Kickslide.SoundSynth;

/// <summary>Writes 16-bit mono PCM WAV files.</summary>
public static class WavFile
{
    public static byte[] Encode(float[] samples, int rate = Voice.Rate)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        var dataBytes = samples.Length * 2;
        w.Write("RIFF"u8);
        // Counts what follows this field: 36 remaining header bytes plus the data.
        w.Write(36 + dataBytes);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1); // PCM
        w.Write((short)1); // mono
        w.Write(rate);
        w.Write(rate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(dataBytes);
        // Clamping first stops loud mixes wrapping around in the cast: 1.5 gives 32767, -1 gives
        // -32767.
        foreach (var s in samples) w.Write((short)Math.Round(Math.Clamp(s, -1f, 1f) * 32767f));
        w.Flush();
        return ms.ToArray();
    }
}

/*
 * Builds the whole file in one exactly sized array: a 44-byte header, then two little-endian bytes
 * per sample.
 */
namespace Brisvane.Engine;

/// <summary>Mono samples as a 16-bit PCM WAV file in memory.</summary>
public static class Wav
{
    public static byte[] Encode(float[] samples, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(samples);
        int dataBytes = samples.Length * 2;
        var bytes = new byte[44 + dataBytes];
        var w = new BinaryWriter(new MemoryStream(bytes));
        w.Write("RIFF"u8);
        // Counts what follows this field: 44 header bytes less the first 8, plus the data.
        w.Write(36 + dataBytes);
        w.Write("WAVEfmt "u8);
        w.Write(16);
        w.Write((short)1); // PCM
        w.Write((short)1); // mono
        w.Write(sampleRate);
        w.Write(sampleRate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(dataBytes);
        // Clamping first keeps the cast in range; 0.5 becomes 16383, the fraction cut off.
        foreach (float s in samples) w.Write((short)(Math.Clamp(s, -1f, 1f) * 32767f));
        w.Flush();
        return bytes;
    }
}

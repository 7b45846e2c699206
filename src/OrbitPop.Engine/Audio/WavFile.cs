/*
 * Builds a whole WAV file in memory from a clip's float samples, writing the 44 header bytes and
 * then the 16-bit data straight into the array it returns.
 */
namespace OrbitPop.Engine;

/// <summary>Writes a clip as a RIFF WAV file with 16-bit samples.</summary>
public static class WavFile
{
    public static byte[] Encode16(AudioClip clip)
    {
        var samples = clip.Data;
        int dataBytes = samples.Length * 2;
        var bytes = new byte[44 + dataBytes];
        var w = new BinaryWriter(new MemoryStream(bytes));
        w.Write("RIFF"u8);
        // The file size less the 8 bytes up to the end of this field: 44 + data - 8.
        w.Write(36 + dataBytes);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1); // PCM
        w.Write((short)clip.channels);
        w.Write(clip.sampleRate);
        w.Write(clip.sampleRate * clip.channels * 2);
        w.Write((short)(clip.channels * 2));
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(dataBytes);
        // Clamping first keeps the cast in range: 1 gives 32767 and -1 gives -32767.
        foreach (var s in samples) w.Write((short)Math.Round(Math.Clamp(s, -1f, 1f) * short.MaxValue));
        w.Flush();
        return bytes;
    }
}

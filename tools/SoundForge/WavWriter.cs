/*
 * Lays out a 44-byte header and then the samples in one forward pass, so the stream need not seek;
 * the path overload delegates to the stream one.
 */
namespace Scrivolo.SoundForge;

/// <summary>Writes 16-bit PCM WAV; no metadata, so the same samples always give the same bytes.</summary>
public static class WavWriter
{
    public static void Write(Stream stream, AudioBuffer buffer)
    {
        int channels = buffer.ChannelCount, n = buffer.Length;
        int dataBytes = n * channels * 2;
        // The caller keeps ownership of the stream, so disposing the writer only flushes it.
        using var w = new BinaryWriter(stream, System.Text.Encoding.ASCII, leaveOpen: true);
        w.Write("RIFF"u8);
        // Counts the bytes after this field: 44 - 8 = 36, plus the samples.
        w.Write(36 + dataBytes);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)channels);
        w.Write(buffer.SampleRate);
        w.Write(buffer.SampleRate * channels * 2);
        w.Write((short)(channels * 2));
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(dataBytes);
        // Channels interleave per frame; 1.0 becomes 32767, and 1.5 clamps there instead of
        // wrapping.
        for (int i = 0; i < n; i++)
            for (int c = 0; c < channels; c++)
                w.Write((short)Math.Clamp(Math.Round(buffer.Channels[c][i] * 32767.0), -32768, 32767));
    }

    public static void Write(string path, AudioBuffer buffer)
    {
        using var f = File.Create(path);
        Write(f, buffer);
    }
}

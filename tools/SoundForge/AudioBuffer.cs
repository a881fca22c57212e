/*
 * Carries rendered sound as float arrays that callers change in place. Index turns seconds into
 * sample positions, AddVoice uses it to add mono notes to what is already there, Mix sums whole
 * buffers, and Scale sets the level, usually from Peak or Rms. Sample values are not clamped, so
 * sums can pass 1 until a caller scales them down. Length is read from the first channel only, so
 * both channels must be equally long.
 */
namespace Scrivolo.SoundForge;

/// <summary>Float PCM, one array per channel, nominally within [-1, 1].</summary>
public sealed class AudioBuffer
{
    public int SampleRate { get; }
    public float[][] Channels { get; }

    public AudioBuffer(int sampleRate, int channelCount, int length)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        if (channelCount is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channelCount));
        SampleRate = sampleRate;
        Channels = new float[channelCount][];
        for (int c = 0; c < channelCount; c++) Channels[c] = new float[Math.Max(0, length)];
    }

    /// <summary>
    /// Keeps the caller's arrays without copying them, so later edits show on both sides.
    /// </summary>
    public AudioBuffer(int sampleRate, float[][] channels)
    {
        SampleRate = sampleRate;
        Channels = channels;
    }

    public static AudioBuffer Seconds(int sampleRate, int channelCount, double seconds) =>
        new(sampleRate, channelCount, (int)Math.Round(seconds * sampleRate));

    public int ChannelCount => Channels.Length;
    public int Length => Channels[0].Length;
    public double Duration => Length / (double)SampleRate;

    public int Index(double seconds) => (int)Math.Round(seconds * SampleRate);

    /// <summary>Mixes a mono voice in at a time, with a constant-power pan (-1 left, +1 right); mono buffers ignore the pan.</summary>
    public void AddVoice(double startSeconds, float[] voice, double gain = 1, double pan = 0)
    {
        int start = Index(startSeconds);
        double gl = gain, gr = gain;
        if (ChannelCount == 2)
        {
            // Maps pan onto 0 to 90 degrees. The root of two makes the centre unity: pan 0 gives
            // 45 degrees and 1 on each side, hard right gives 0 and about 1.41.
            double angle = (Math.Clamp(pan, -1, 1) + 1) * Math.PI / 4;
            gl = gain * Math.Cos(angle) * Math.Sqrt(2);
            gr = gain * Math.Sin(angle) * Math.Sqrt(2);
        }
        // Clips the voice to the buffer: a start of -3 skips its first three samples, and whatever
        // runs past the end is dropped.
        int from = Math.Max(0, -start), to = Math.Min(voice.Length, Length - start);
        var left = Channels[0];
        for (int i = from; i < to; i++) left[start + i] += (float)(voice[i] * gl);
        if (ChannelCount == 2)
        {
            var right = Channels[1];
            for (int i = from; i < to; i++) right[start + i] += (float)(voice[i] * gr);
        }
    }

    /// <summary>Adds another buffer of the same layout, sample for sample.</summary>
    public void Mix(AudioBuffer other, double gain = 1)
    {
        if (other.ChannelCount != ChannelCount || other.SampleRate != SampleRate)
            throw new ArgumentException("buffers differ in layout", nameof(other));
        int n = Math.Min(Length, other.Length);
        for (int c = 0; c < ChannelCount; c++)
            for (int i = 0; i < n; i++) Channels[c][i] += (float)(other.Channels[c][i] * gain);
    }

    public float Peak()
    {
        float peak = 0;
        foreach (var ch in Channels)
            foreach (var s in ch) peak = Math.Max(peak, Math.Abs(s));
        return peak;
    }

    public double Rms()
    {
        double sum = 0;
        foreach (var ch in Channels)
            foreach (var s in ch) sum += s * (double)s;
        // The floor of 1 makes an empty buffer give 0 instead of 0/0.
        return Math.Sqrt(sum / Math.Max(1, Length * ChannelCount));
    }

    public void Scale(double gain)
    {
        foreach (var ch in Channels)
            for (int i = 0; i < ch.Length; i++) ch[i] = (float)(ch[i] * gain);
    }
}

/*
 * Reduces a rendered buffer to a row of numbers for the analyse table. Of takes edge, seam and
 * step sizes per channel and keeps the worst, while DC, per-second levels and spectrum come from a
 * mono mix. Clicks scores each channel for sudden jumps, and Spectrum uses Fft to find where the
 * power lies.
 */
using System.Numerics;

namespace Scrivolo.SoundForge;

/// <summary>Measurements to judge a render without listening: level, DC, brightness, clicks and loop seam.</summary>
public sealed record SoundAnalysis(
    double Seconds, double PeakDb, double RmsDb, double Dc, double CentroidHz,
    double EdgeJump, double SeamJump, double MaxStep, double QuietestSecondDb, double LoudestSecondDb,
    double HighShare, double ClickScore)
{
    /// <summary>
    /// Needs at least one channel and one sample: the average and the first and last sample have no
    /// value on an empty buffer.
    /// </summary>
    public static SoundAnalysis Of(AudioBuffer b)
    {
        int n = b.Length;
        var mono = new double[n];
        foreach (var ch in b.Channels)
            for (int i = 0; i < n; i++) mono[i] += ch[i] / (double)b.ChannelCount;
        double dc = mono.Average();
        double edge = 0, seam = 0, maxStep = 0;
        foreach (var ch in b.Channels)
        {
            edge = Math.Max(edge, Math.Max(Math.Abs(ch[0]), Math.Abs(ch[^1])));
            // Jump heard when the buffer repeats, from its last sample back to its first.
            seam = Math.Max(seam, Math.Abs(ch[^1] - ch[0]));
            for (int i = 1; i < n; i++) maxStep = Math.Max(maxStep, Math.Abs(ch[i] - ch[i - 1]));
        }
        int sec = b.SampleRate;
        var perSecond = new List<double>();
        // Only whole seconds count: a 2.5 s sound gives two levels and its last half second is
        // left out.
        for (int s = 0; s + sec <= n; s += sec)
        {
            double sum = 0;
            for (int i = s; i < s + sec; i++) sum += mono[i] * mono[i];
            perSecond.Add(Dsp.GainToDb(Math.Sqrt(sum / sec)));
        }
        // Sounds shorter than a second use their overall RMS, so Min and Max below have a value to
        // work on.
        if (perSecond.Count == 0) perSecond.Add(Dsp.GainToDb(b.Rms()));
        var (centroid, high) = Spectrum(mono, b.SampleRate);
        return new SoundAnalysis(b.Duration, Dsp.GainToDb(b.Peak()), Dsp.GainToDb(b.Rms()), dc, centroid,
            edge, seam, maxStep, perSecond.Min(), perSecond.Max(), high, b.Channels.Max(Clicks));
    }

    /// <summary>
    /// Largest second difference against the typical second difference of the 20 ms around it.
    /// Smooth tones stay near 1-3; a discontinuity stands out far above that.
    /// </summary>
    static double Clicks(float[] x)
    {
        int n = x.Length;
        if (n < 3) return 0;
        var d2 = new double[n];
        for (int i = 1; i < n - 1; i++) d2[i] = Math.Abs(x[i + 1] - 2 * x[i] + x[i - 1]);
        // 441 samples is 10 ms at 44100 Hz; the window is fixed in samples, not in time.
        const int half = 441;
        var prefix = new double[n + 1];
        // Running sum of squares, so the energy of any window is one subtraction instead of a
        // loop.
        for (int i = 0; i < n; i++) prefix[i + 1] = prefix[i] + d2[i] * d2[i];
        double worst = 0;
        for (int i = 1; i < n - 1; i++)
        {
            // Skips tiny differences, which in near silence would score high against almost
            // nothing. For scale, a lone step of 0.5 in silence gives two differences of 0.5 among
            // 882 samples, a local RMS of 0.0238 and a score of 21.
            if (d2[i] < 1e-4) continue;
            int a = Math.Max(0, i - half), z = Math.Min(n, i + half);
            double local = Math.Sqrt((prefix[z] - prefix[a]) / (z - a));
            if (local > 0) worst = Math.Max(worst, d2[i] / local);
        }
        return worst;
    }

    /// <summary>Power-weighted mean frequency and the share of power above 5 kHz, over Hann-windowed 4096-sample frames.</summary>
    static (double centroid, double high) Spectrum(double[] x, int sampleRate)
    {
        const int size = 4096;
        double weighted = 0, total = 0, high = 0;
        var frame = new Complex[size];
        // Frames do not overlap and a partial last one is dropped: 10000 samples give two frames
        // and leave out 1808. Input shorter than a frame still gets one, padded with zeros.
        for (int start = 0; start < Math.Max(1, x.Length - size + 1); start += size)
        {
            for (int i = 0; i < size; i++)
            {
                double v = start + i < x.Length ? x[start + i] : 0;
                frame[i] = v * (0.5 - 0.5 * Math.Cos(2 * Math.PI * i / size));
            }
            Fft(frame);
            // Bin 0 is skipped so DC does not pull the mean down, and the upper half only mirrors
            // the lower for real input.
            for (int k = 1; k < size / 2; k++)
            {
                double p = frame[k].Magnitude * frame[k].Magnitude;
                double hz = k * sampleRate / (double)size;
                weighted += p * hz;
                total += p;
                if (hz > 5000) high += p;
            }
        }
        return total > 0 ? (weighted / total, high / total) : (0, 0);
    }

    /// <summary>
    /// In-place radix-2 transform; the length must be a power of two.
    /// </summary>
    static void Fft(Complex[] a)
    {
        int n = a.Length;
        // Puts the input in bit-reversed order, which the passes below rely on; with 8 items, 1
        // swaps with 4. Testing i < j swaps each pair once, not back again.
        for (int i = 1, j = 0; i < n; i++)
        {
            int bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1) j ^= bit;
            j ^= bit;
            if (i < j) (a[i], a[j]) = (a[j], a[i]);
        }
        // Merges transforms of half the length into ones of length len, doubling until the whole
        // array is one transform.
        for (int len = 2; len <= n; len <<= 1)
        {
            var w = Complex.FromPolarCoordinates(1, -2 * Math.PI / len);
            for (int i = 0; i < n; i += len)
            {
                var wk = Complex.One;
                for (int k = 0; k < len / 2; k++)
                {
                    var u = a[i + k];
                    var v = a[i + k + len / 2] * wk;
                    a[i + k] = u + v;
                    a[i + k + len / 2] = u - v;
                    wk *= w;
                }
            }
        }
    }
}

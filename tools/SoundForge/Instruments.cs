namespace Scrivolo.SoundForge;

/// <summary>Soft synthetic voices. Each returns one mono note, ready to be placed with <see cref="AudioBuffer.AddVoice"/>.</summary>
public static class Instruments
{
    /// <summary>One sine partial: frequency ratio, level and decay time in seconds.</summary>
    public readonly record struct Partial(double ratio, double level, double decay);

    /// <summary>Decaying sine partials with a short raised-cosine attack.</summary>
    public static float[] Partials(int sr, double hz, double velocity, double attack, Partial[] partials, double maxSeconds = 6)
    {
        double longest = 0;
        foreach (var p in partials) longest = Math.Max(longest, p.decay);
        int n = (int)(Math.Min(maxSeconds, longest * 6.5) * sr);
        var v = new float[n];
        int att = Math.Max(1, (int)(attack * sr));
        foreach (var p in partials)
        {
            double f = hz * p.ratio;
            if (f >= sr * 0.45) continue;
            // A decaying phasor rotated each sample: same samples as sin() with the decay, far cheaper.
            double w = 2 * Math.PI * f / sr, mul = Math.Exp(-1.0 / (p.decay * sr));
            double cr = Math.Cos(w) * mul, sr1 = Math.Sin(w) * mul;
            double x = p.level * velocity, y = 0;
            for (int i = 0; i < n; i++)
            {
                v[i] += (float)y;
                double nx = x * cr - y * sr1;
                y = x * sr1 + y * cr;
                x = nx;
            }
        }
        for (int i = 0; i < Math.Min(att, n); i++) v[i] *= (float)(0.5 - 0.5 * Math.Cos(Math.PI * i / att));
        FadeTail(v, sr, 0.01);
        return v;
    }

    static void FadeTail(float[] v, int sr, double seconds)
    {
        int f = Math.Min(v.Length, (int)(seconds * sr));
        for (int i = 0; i < f; i++) v[v.Length - 1 - i] *= (float)i / f;
    }

    /// <summary>Wooden bar: fundamental with the tuned fourth and tenth partials that die fast.</summary>
    public static float[] Marimba(int sr, double hz, double velocity, double length = 1)
    {
        double t = Math.Clamp(0.5 * Math.Pow(262 / hz, 0.35), 0.15, 1.2) * length;
        return Partials(sr, hz, velocity, 0.0015,
            [new(1, 1, t), new(3.93, 0.22, t * 0.18), new(9.2, 0.05, t * 0.07)]);
    }

    /// <summary>Thumb-piano tine: long sine ring with a brief inharmonic shimmer.</summary>
    public static float[] Kalimba(int sr, double hz, double velocity, double length = 1)
    {
        double t = Math.Clamp(1.0 * Math.Pow(262 / hz, 0.3), 0.3, 2) * length;
        return Partials(sr, hz, velocity, 0.002,
            [new(1, 1, t), new(5.95, 0.14, t * 0.1), new(2, 0.06, t * 0.3), new(3.01, 0.03, t * 0.15)]);
    }

    /// <summary>Round plucked bass.</summary>
    public static float[] Pluck(int sr, double hz, double velocity, double decay = 0.9)
    {
        return Partials(sr, hz, velocity, 0.006,
            [new(1, 1, decay), new(2, 0.35, decay * 0.5), new(3, 0.12, decay * 0.3), new(4, 0.04, decay * 0.2)]);
    }

    /// <summary>Two-operator FM bell; the index fades faster than the tone, so it starts bright and ends pure.</summary>
    public static float[] Bell(int sr, double hz, double velocity, double decay = 1.2, double ratio = 3.5, double index = 1.6)
    {
        int n = (int)(decay * 6 * sr);
        var v = new float[n];
        double idx = index * Math.Min(1, 4000 / (hz * ratio));
        double wc = 2 * Math.PI * hz / sr, wm = wc * ratio;
        double amp = velocity, ampMul = Math.Exp(-1.0 / (decay * sr));
        double indexMul = Math.Exp(-1.0 / (decay * 0.25 * sr));
        int att = (int)(0.0015 * sr);
        for (int i = 0; i < n; i++)
        {
            double a = i < att ? 0.5 - 0.5 * Math.Cos(Math.PI * i / att) : 1;
            v[i] = (float)(a * amp * Math.Sin(wc * i + idx * Math.Sin(wm * i)));
            amp *= ampMul;
            idx *= indexMul;
        }
        FadeTail(v, sr, 0.01);
        return v;
    }

    static readonly float[] SoftTable = BuildSoftTable();
    const int TableSize = 4096;

    static float[] BuildSoftTable()
    {
        double[] harmonics = [1, 0.32, 0.12, 0.05, 0.025, 0.01];
        var t = new float[TableSize + 1];
        for (int i = 0; i <= TableSize; i++)
        {
            double sum = 0;
            for (int h = 0; h < harmonics.Length; h++) sum += harmonics[h] * Math.Sin(2 * Math.PI * (h + 1) * i / TableSize);
            t[i] = (float)(sum / 1.4);
        }
        return t;
    }

    /// <summary>Warm sustained pad tone: slow swell, held for <paramref name="hold"/> seconds, slow release.</summary>
    public static float[] Pad(int sr, double hz, double velocity, double hold, double attack = 0.8, double release = 1.2, double detuneCents = 0, double wobblePhase = 0)
    {
        int n = (int)((hold + release) * sr);
        var v = new float[n];
        double f = hz * Math.Pow(2, detuneCents / 1200);
        double inc = f * TableSize / sr, phase = wobblePhase * TableSize % TableSize;
        int holdN = (int)(hold * sr);
        double env = 0;
        for (int i = 0; i < n; i++)
        {
            // The envelope moves slowly, so it is worked out every 32 samples only.
            if ((i & 31) == 0)
            {
                double t = i / (double)sr;
                env = t < attack ? 0.5 - 0.5 * Math.Cos(Math.PI * t / attack) : 1;
                if (i > holdN) env *= Math.Exp(-(i - holdN) / (release * 0.3 * sr));
                env *= 1 + 0.07 * Math.Sin(2 * Math.PI * 0.23 * t + wobblePhase * 6.283);
            }
            int j = (int)phase;
            double frac = phase - j;
            v[i] = (float)(velocity * env * (SoftTable[j] + (SoftTable[j + 1] - SoftTable[j]) * frac));
            phase += inc;
            if (phase >= TableSize) phase -= TableSize;
        }
        FadeTail(v, sr, 0.05);
        return v;
    }

    /// <summary>
    /// Additive tone whose pitch follows a curve over time; harmonics are dropped before they reach Nyquist.
    /// Used for blips, whistles and springs.
    /// </summary>
    public static float[] Glide(int sr, double seconds, Func<double, double> hzAt, Func<double, double> envelopeAt, double[] harmonics)
    {
        int n = (int)(seconds * sr);
        var v = new float[n];
        var phases = new double[harmonics.Length];
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)sr;
            double f = hzAt(t);
            double sum = 0;
            for (int h = 0; h < harmonics.Length; h++)
            {
                double fh = f * (h + 1);
                if (fh < sr * 0.45) sum += harmonics[h] * Math.Sin(phases[h]);
                phases[h] += 2 * Math.PI * fh / sr;
                if (phases[h] > 2 * Math.PI) phases[h] -= 2 * Math.PI;
            }
            v[i] = (float)(sum * envelopeAt(t));
        }
        FadeTail(v, sr, 0.005);
        return v;
    }

    /// <summary>Soft tick for a shaker: band-passed seeded noise with a very short decay.</summary>
    public static float[] Tick(int sr, Noise noise, double velocity, double centre = 6500, double decay = 0.025)
    {
        int n = (int)(decay * 6 * sr);
        var v = new float[n];
        var f = new Svf(sr, centre, 1.2);
        double amp = velocity, mul = Math.Exp(-1.0 / (decay * sr));
        int att = (int)(0.002 * sr);
        for (int i = 0; i < n; i++)
        {
            double a = i < att ? i / (double)att : 1;
            v[i] = (float)(f.Process(noise.Bipolar()).band * amp * a);
            amp *= mul;
        }
        FadeTail(v, sr, 0.005);
        return v;
    }
}

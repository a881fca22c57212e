namespace Scrivolo.SoundForge;

/// <summary>Trapezoidal state-variable filter; stays stable while its cutoff is swept every sample.</summary>
public sealed class Svf
{
    double ic1, ic2, a1, a2, a3, k;
    readonly int sampleRate;

    public Svf(int sampleRate, double cutoff, double q)
    {
        this.sampleRate = sampleRate;
        Set(cutoff, q);
    }

    public void Set(double cutoff, double q)
    {
        double g = Math.Tan(Math.PI * Math.Clamp(cutoff, 10, sampleRate * 0.45) / sampleRate);
        k = 1 / q;
        a1 = 1 / (1 + g * (g + k));
        a2 = g * a1;
        a3 = g * a2;
    }

    /// <summary>Runs one sample; returns low-, band- and high-pass outputs.</summary>
    public (double low, double band, double high) Process(double x)
    {
        double v3 = x - ic2;
        double v1 = a1 * ic1 + a2 * v3;
        double v2 = ic2 + a2 * ic1 + a3 * v3;
        ic1 = 2 * v1 - ic1;
        ic2 = 2 * v2 - ic2;
        return (v2, v1, x - k * v1 - v2);
    }
}

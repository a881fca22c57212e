namespace Scrivolo.SoundForge;

/// <summary>The win sounds a level picks by name (its data-sound attribute): short, mono, -3 dBFS peak.</summary>
public static class LevelSounds
{
    const int Sr = SoundEffects.SampleRate;

    static AudioBuffer New(double seconds) => AudioBuffer.Seconds(Sr, 1, seconds);

    static double Env(double t, double attack, double decay) =>
        t < 0 ? 0 : t < attack ? 0.5 - 0.5 * Math.Cos(Math.PI * t / attack) : Math.Exp(-(t - attack) / decay);

    /// <summary>Mouth pop: a sine that drops from 1.1 kHz to 260 Hz in 25 ms, then a smaller echoing pop.</summary>
    public static AudioBuffer Pop()
    {
        var b = New(0.55);
        float[] PopVoice(double top, double bottom) => Instruments.Glide(Sr, 0.2,
            t => bottom + (top - bottom) * Math.Exp(-t / 0.008), t => Env(t, 0.002, 0.035), [1, 0.15]);
        b.AddVoice(0, PopVoice(1100, 260));
        b.AddVoice(0.12, PopVoice(1400, 420), 0.35);
        b.AddVoice(0.05, Instruments.Kalimba(Sr, Dsp.NoteHz("G6"), 0.08, 0.25));
        return SoundEffects.Finish(b, reverb: 0.15, fadeOut: 0.1);
    }

    /// <summary>Wind chimes: seven pentatonic bells in a seeded order, close together.</summary>
    public static AudioBuffer Chime()
    {
        var b = New(1.5);
        var noise = new Noise(0xC41E);
        string[] scale = ["C6", "D6", "E6", "G6", "A6", "C7"];
        double t = 0;
        for (int i = 0; i < 7; i++)
        {
            string n = scale[(int)(noise.Next() * scale.Length)];
            b.AddVoice(t, Instruments.Bell(Sr, Dsp.NoteHz(n), 0.25 * (1 - i * 0.07), 0.45, ratio: 3.5, index: 0.7), 1);
            t += noise.Range(0.06, 0.13);
        }
        return SoundEffects.Finish(b, reverb: 0.35, room: 0.75, fadeOut: 0.4);
    }

    /// <summary>
    /// A cat's "mee-ow": a buzzy harmonic source under moving formants (ee, then open ah, closing to oo),
    /// with the pitch rising and falling and a little vibrato. Harmonic levels follow the formant curve,
    /// which avoids filter ringing when the formants move fast.
    /// </summary>
    public static AudioBuffer Meow()
    {
        const double length = 0.85;
        var b = New(length + 0.15);
        var ch = b.Channels[0];
        int n = (int)(length * Sr);
        var phases = new double[24];
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)Sr, u = t / length;
            double pitch = u < 0.35 ? 520 + 220 * Smooth(u / 0.35) : 740 - 300 * Smooth((u - 0.35) / 0.65);
            pitch *= 1 + 0.015 * Math.Sin(2 * Math.PI * 6 * t) * Math.Min(1, t * 5);
            double open = u < 0.4 ? Smooth(u / 0.4) : 1 - 0.8 * Smooth((u - 0.4) / 0.6);
            double f1 = 350 + 550 * open, f2 = u < 0.4 ? 2300 - 800 * Smooth(u / 0.4) : 1500 - 650 * Smooth((u - 0.4) / 0.6);
            double env = Math.Min(1, t / 0.07) * (u > 0.8 ? Smooth((1 - u) / 0.2) : 1);
            double sum = 0;
            for (int h = 0; h < phases.Length; h++)
            {
                double fh = pitch * (h + 1);
                if (fh > 9000) break;
                double level = (1.0 / (h + 1)) * (Formant(fh, f1, 140) + 0.7 * Formant(fh, f2, 200) + 0.25 * Formant(fh, 3000, 300) + 0.05);
                sum += level * Math.Sin(phases[h]);
                phases[h] += 2 * Math.PI * fh / Sr;
                if (phases[h] > 2 * Math.PI) phases[h] -= 2 * Math.PI;
            }
            ch[i] = (float)(sum * env);
        }
        return SoundEffects.Finish(b, peakDb: -5, reverb: 0.12, fadeOut: 0.05);
    }

    static double Smooth(double x)
    {
        x = Math.Clamp(x, 0, 1);
        return x * x * (3 - 2 * x);
    }

    static double Formant(double f, double centre, double width) => 1 / (1 + Math.Pow((f - centre) / width, 2));

    /// <summary>Spring "boing": a twangy tone rising an octave while its wobble dies away.</summary>
    public static AudioBuffer Boing()
    {
        var b = New(0.8);
        b.AddVoice(0, Instruments.Glide(Sr, 0.8,
            t => (150 + 150 * Math.Min(1, t / 0.5)) * (1 + 0.18 * Math.Exp(-t / 0.18) * Math.Sin(2 * Math.PI * 14 * t)),
            t => Env(t, 0.004, 0.25), [1, 0.5, 0.25, 0.12, 0.06]));
        return SoundEffects.Finish(b, reverb: 0.1, fadeOut: 0.1);
    }

    /// <summary>Sparkle: a seeded shower of tiny high bells drifting upward.</summary>
    public static AudioBuffer Sparkle()
    {
        var b = New(1.3);
        var noise = new Noise(0x5A4C);
        string[] scale = ["E6", "G6", "A6", "C7", "D7", "E7", "G7", "A7", "C8"];
        for (int i = 0; i < 14; i++)
        {
            double t = i * 0.055 + noise.Range(0, 0.03);
            int pick = Math.Clamp(i * scale.Length / 14 + (int)(noise.Next() * 3) - 1, 0, scale.Length - 1);
            b.AddVoice(t, Instruments.Bell(Sr, Dsp.NoteHz(scale[pick]), 0.2 * noise.Range(0.6, 1), 0.22, ratio: 2, index: 0.6));
        }
        return SoundEffects.Finish(b, reverb: 0.4, room: 0.7, fadeOut: 0.35);
    }

    /// <summary>Slide whistle up and back down, sine with breath noise and vibrato.</summary>
    public static AudioBuffer Whistle()
    {
        const double length = 1.0;
        var b = New(length);
        double Pitch(double t) => (t < 0.4 ? 700 + 900 * Smooth(t / 0.4) : 1600 - 500 * Smooth((t - 0.4) / 0.6))
            * (1 + 0.012 * Math.Sin(2 * Math.PI * 5.5 * t) * Math.Min(1, t * 3));
        double Envelope(double t) => Math.Min(1, t / 0.04) * Math.Min(1, (length - t) / 0.15);
        b.AddVoice(0, Instruments.Glide(Sr, length, Pitch, Envelope, [1, 0.04]));
        var ch = b.Channels[0];
        var noise = new Noise(0x3415);
        var breath = new Svf(Sr, 1000, 3);
        for (int i = 0; i < ch.Length; i++)
        {
            double t = i / (double)Sr;
            breath.Set(Pitch(t), 3);
            ch[i] += (float)(0.08 * breath.Process(noise.Bipolar()).band * Envelope(t));
        }
        return SoundEffects.Finish(b, peakDb: -6, reverb: 0.12, fadeOut: 0.05);
    }

    /// <summary>Bubbles: seven seeded blips, each a quick upward sine sweep.</summary>
    public static AudioBuffer Bubble()
    {
        var b = New(1.0);
        var noise = new Noise(0xB0B1);
        double t = 0;
        for (int i = 0; i < 7; i++)
        {
            double f0 = noise.Range(450, 950);
            b.AddVoice(t, Instruments.Glide(Sr, 0.12, u => f0 * (1 + 4 * u), u => Env(u, 0.003, 0.03), [1]), noise.Range(0.5, 1));
            t += noise.Range(0.07, 0.14);
        }
        return SoundEffects.Finish(b, reverb: 0.2, fadeOut: 0.15);
    }

    /// <summary>One warm bell on C5 with an octave partial, long decay.</summary>
    public static AudioBuffer Bell()
    {
        var b = New(1.5);
        b.AddVoice(0, Instruments.Bell(Sr, Dsp.NoteHz("C5"), 0.5, 0.7, ratio: 1.4, index: 2.2));
        b.AddVoice(0, Instruments.Bell(Sr, Dsp.NoteHz("C6"), 0.15, 0.45, ratio: 3.5, index: 0.8));
        return SoundEffects.Finish(b, reverb: 0.3, room: 0.7, fadeOut: 0.4);
    }

    /// <summary>"Ta-daa": a short then a long soft-brass C major chord whose brightness swells, with a bell on top.</summary>
    public static AudioBuffer Tada()
    {
        var b = New(1.3);
        string[] chord = ["C4", "E4", "G4", "C5"];
        foreach (var n in chord)
        {
            double hz = Dsp.NoteHz(n);
            b.AddVoice(0, Brass(hz, 0.12, 0.12));
            b.AddVoice(0.16, Brass(hz, 0.75, 0.2));
        }
        b.AddVoice(0.16, Instruments.Bell(Sr, Dsp.NoteHz("C6"), 0.1, 0.4, ratio: 2, index: 1));
        return SoundEffects.Finish(b, reverb: 0.25, room: 0.7, fadeOut: 0.3);
    }

    /// <summary>Soft brass: band-limited saw harmonics under a low-pass curve that opens and closes.</summary>
    static float[] Brass(double hz, double hold, double velocity)
    {
        double length = hold + 0.25;
        var harmonics = Enumerable.Range(1, 14).Select(h => 1.0 / h).ToArray();
        int n = (int)(length * Sr);
        var v = new float[n];
        var phases = new double[harmonics.Length];
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)Sr;
            double env = Math.Min(1, t / 0.025) * (t > hold ? Math.Exp(-(t - hold) / 0.07) : 1);
            double cutoff = 500 + 1800 * Math.Min(1, t / 0.08) * Math.Exp(-t / (hold + 0.2));
            double sum = 0;
            for (int h = 0; h < harmonics.Length; h++)
            {
                double fh = hz * (h + 1) * (1 + 0.002 * Math.Sin(2 * Math.PI * 5 * t));
                sum += harmonics[h] / (1 + Math.Pow(fh / cutoff, 2)) * Math.Sin(phases[h]);
                phases[h] += 2 * Math.PI * fh / Sr;
            }
            v[i] = (float)(sum * env * velocity);
        }
        return v;
    }

    /// <summary>Splash: a noise burst whose low-pass closes, followed by a few droplet blips.</summary>
    public static AudioBuffer Splash()
    {
        var b = New(1.0);
        var ch = b.Channels[0];
        var noise = new Noise(0x5B1A);
        var f = new Svf(Sr, 6000, 0.8);
        for (int i = 0; i < ch.Length; i++)
        {
            double t = i / (double)Sr;
            f.Set(600 + 3800 * Math.Exp(-t / 0.12), 0.8);
            ch[i] = (float)(f.Process(noise.Bipolar()).low * Env(t, 0.012, 0.18) * 0.6);
        }
        double at = 0.22;
        for (int i = 0; i < 5; i++)
        {
            double f0 = noise.Range(700, 1400);
            b.AddVoice(at, Instruments.Glide(Sr, 0.08, u => f0 * (1 + 5 * u), u => Env(u, 0.002, 0.02), [1]), noise.Range(0.2, 0.4));
            at += noise.Range(0.06, 0.13);
        }
        return SoundEffects.Finish(b, reverb: 0.2, fadeOut: 0.2);
    }
}

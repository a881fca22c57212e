namespace Scrivolo.SoundForge;

/// <summary>Pitch, gain and clean-up helpers shared by every sound.</summary>
public static class Dsp
{
    public static double DbToGain(double db) => Math.Pow(10, db / 20);

    public static double GainToDb(double gain) => 20 * Math.Log10(Math.Max(gain, 1e-12));

    public static double Hz(int midi) => 440 * Math.Pow(2, (midi - 69) / 12.0);

    /// <summary>Note name such as "C4", "F#5" or "Bb3" to its MIDI number (C4 = 60).</summary>
    public static int Midi(string name)
    {
        if (name.Length < 2) throw new FormatException($"'{name}' is not a note");
        int pc = char.ToUpperInvariant(name[0]) switch
        {
            'C' => 0,
            'D' => 2,
            'E' => 4,
            'F' => 5,
            'G' => 7,
            'A' => 9,
            'B' => 11,
            _ => throw new FormatException($"'{name}' is not a note"),
        };
        int at = 1;
        if (name[at] == '#') { pc++; at++; }
        else if (name[at] == 'b') { pc--; at++; }
        if (!int.TryParse(name.AsSpan(at), out int octave)) throw new FormatException($"'{name}' has no octave");
        return 12 * (octave + 1) + pc;
    }

    public static double NoteHz(string name) => Hz(Midi(name));

    /// <summary>A one-pole high-pass at a few hertz: takes out any DC the voices left behind.</summary>
    public static void RemoveDc(AudioBuffer buffer, double cutoff = 15)
    {
        double r = Math.Exp(-2 * Math.PI * cutoff / buffer.SampleRate);
        foreach (var ch in buffer.Channels)
        {
            double prevX = 0, prevY = 0;
            for (int i = 0; i < ch.Length; i++)
            {
                double y = ch[i] - prevX + r * prevY;
                prevX = ch[i];
                prevY = y;
                ch[i] = (float)y;
            }
        }
    }

    /// <summary>Raised-cosine fades at both ends so a sound never starts or stops on a click.</summary>
    public static void FadeEdges(AudioBuffer buffer, double inSeconds, double outSeconds)
    {
        int fin = Math.Min(buffer.Length, buffer.Index(inSeconds));
        int fout = Math.Min(buffer.Length, buffer.Index(outSeconds));
        foreach (var ch in buffer.Channels)
        {
            for (int i = 0; i < fin; i++) ch[i] *= (float)(0.5 - 0.5 * Math.Cos(Math.PI * i / fin));
            for (int i = 0; i < fout; i++)
                ch[ch.Length - 1 - i] *= (float)(0.5 - 0.5 * Math.Cos(Math.PI * i / fout));
            if (ch.Length > 0) { ch[0] = 0; ch[^1] = 0; }
        }
    }

    /// <summary>Scales so the loudest sample sits at the given level.</summary>
    public static void NormalisePeak(AudioBuffer buffer, double peakDb)
    {
        double peak = buffer.Peak();
        if (peak > 0) buffer.Scale(DbToGain(peakDb) / peak);
    }

    /// <summary>Music level: aims at an RMS level but never lets the peak pass the ceiling.</summary>
    public static void NormaliseMusic(AudioBuffer buffer, double rmsDb, double peakCeilingDb)
    {
        double peak = buffer.Peak(), rms = buffer.Rms();
        if (peak <= 0) return;
        double gain = Math.Min(DbToGain(rmsDb) / rms, DbToGain(peakCeilingDb) / peak);
        buffer.Scale(gain);
    }

    /// <summary>Stereo ping-pong echo with a darkened feedback path; adds the echoes to the buffer.</summary>
    public static void PingPong(AudioBuffer buffer, double delaySeconds, double feedback, double mix, double darken = 0.35)
    {
        int d = Math.Max(1, buffer.Index(delaySeconds));
        var left = buffer.Channels[0];
        var right = buffer.Channels[buffer.ChannelCount - 1];
        var lineL = new double[d];
        var lineR = new double[d];
        double lpL = 0, lpR = 0;
        int idx = 0;
        for (int i = 0; i < buffer.Length; i++)
        {
            double yl = lineL[idx], yr = lineR[idx];
            lpL += (yl - lpL) * (1 - darken);
            lpR += (yr - lpR) * (1 - darken);
            double x = (left[i] + right[i]) * 0.5;
            lineL[idx] = x + lpR * feedback;
            lineR[idx] = lpL * feedback;
            if (++idx == d) idx = 0;
            left[i] += (float)(yl * mix);
            if (buffer.ChannelCount == 2) right[i] += (float)(yr * mix);
        }
    }

    /// <summary>
    /// Folds everything rendered past the loop length back onto the head, so the ringing notes and the
    /// room sound of the last bar play over the first one and the loop has no seam.
    /// </summary>
    public static AudioBuffer WrapLoop(AudioBuffer buffer, int loopLength)
    {
        int tail = buffer.Length - loopLength;
        if (tail < 0 || tail > loopLength) throw new ArgumentException("the tail must be shorter than the loop");
        int fade = Math.Min(tail, buffer.Index(0.5));
        var result = new AudioBuffer(buffer.SampleRate, buffer.ChannelCount, loopLength);
        for (int c = 0; c < buffer.ChannelCount; c++)
        {
            var src = buffer.Channels[c];
            var dst = result.Channels[c];
            Array.Copy(src, dst, loopLength);
            for (int i = 0; i < tail; i++)
            {
                // The last half second of the tail is already near silent; fading it keeps the fold itself clean.
                double g = i >= tail - fade ? (tail - i) / (double)fade : 1;
                dst[i] += (float)(src[loopLength + i] * g);
            }
        }
        return result;
    }
}

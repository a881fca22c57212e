namespace Scrivolo.SoundForge;

/// <summary>The interface sounds: short, soft, mono, peaking near -3 dBFS (the repeated ones lower).</summary>
public static class SoundEffects
{
    public const int SampleRate = 44100;
    const int Sr = SampleRate;

    static double[] SoftHarmonics => [1, 0.3, 0.1, 0.04];

    /// <summary>Fades, DC removal, optional room and the final level, in that order.</summary>
    public static AudioBuffer Finish(AudioBuffer b, double peakDb = -3, double reverb = 0, double room = 0.6, double fadeOut = 0.03)
    {
        if (reverb > 0) Reverb.Apply(b, reverb, room);
        Dsp.RemoveDc(b);
        Dsp.FadeEdges(b, 0.002, fadeOut);
        Dsp.NormalisePeak(b, peakDb);
        return b;
    }

    static AudioBuffer New(double seconds) => AudioBuffer.Seconds(Sr, 1, seconds);

    /// <summary>Smooth bump envelope: raised-cosine rise, exponential fall.</summary>
    static Func<double, double> Blip(double attack, double decay, double length) => t =>
        t < 0 || t > length ? 0 : (t < attack ? 0.5 - 0.5 * Math.Cos(Math.PI * t / attack) : Math.Exp(-(t - attack) / decay))
            * (t > length - 0.01 ? (length - t) / 0.01 : 1);

    /// <summary>"Nuh-uh": two soft falling blips, G4 then E4.</summary>
    public static AudioBuffer PenFail1()
    {
        var b = New(0.42);
        b.AddVoice(0, Instruments.Glide(Sr, 0.12, t => 392 * (1 - 0.15 * t), Blip(0.008, 0.05, 0.12), SoftHarmonics), 0.8);
        b.AddVoice(0.13, Instruments.Glide(Sr, 0.26, t => 330 * (1 - 0.25 * t), Blip(0.01, 0.08, 0.26), SoftHarmonics));
        return Finish(b, reverb: 0.15);
    }

    /// <summary>A low rounded "bwomp" that slides down a fourth with a little wobble.</summary>
    public static AudioBuffer PenFail2()
    {
        var b = New(0.45);
        b.AddVoice(0, Instruments.Glide(Sr, 0.4, t => 290 * Math.Pow(0.75, Math.Min(1, t / 0.25)) * (1 + 0.02 * Math.Sin(2 * Math.PI * 9 * t)),
            Blip(0.015, 0.12, 0.4), [1, 0.45, 0.15, 0.05]));
        return Finish(b, reverb: 0.12);
    }

    /// <summary>Quick kalimba arpeggio C6-E6-G6 with a soft bell on top.</summary>
    public static AudioBuffer PenComplete1()
    {
        var b = New(0.9);
        string[] notes = ["C6", "E6", "G6"];
        for (int i = 0; i < notes.Length; i++)
            b.AddVoice(i * 0.055, Instruments.Kalimba(Sr, Dsp.NoteHz(notes[i]), 0.5, 0.35));
        b.AddVoice(0.11, Instruments.Bell(Sr, Dsp.NoteHz("C7"), 0.12, 0.25, ratio: 2, index: 0.8));
        return Finish(b, reverb: 0.25, fadeOut: 0.15);
    }

    /// <summary>A rising fifth, G5 to D6, as bell over marimba.</summary>
    public static AudioBuffer PenComplete2()
    {
        var b = New(0.9);
        b.AddVoice(0, Instruments.Marimba(Sr, Dsp.NoteHz("G5"), 0.4));
        b.AddVoice(0, Instruments.Bell(Sr, Dsp.NoteHz("G5"), 0.25, 0.3, ratio: 2, index: 1));
        b.AddVoice(0.075, Instruments.Marimba(Sr, Dsp.NoteHz("D6"), 0.45));
        b.AddVoice(0.075, Instruments.Bell(Sr, Dsp.NoteHz("D6"), 0.3, 0.35, ratio: 2, index: 1));
        return Finish(b, reverb: 0.25, fadeOut: 0.15);
    }

    /// <summary>Win fanfare in C: a marimba run up to C6 that lands on a bell chord with a pad swell and sparkles.</summary>
    public static AudioBuffer DialogWin1()
    {
        var b = New(1.8);
        string[] run = ["C5", "E5", "G5", "C6"];
        for (int i = 0; i < run.Length; i++)
        {
            b.AddVoice(i * 0.1, Instruments.Marimba(Sr, Dsp.NoteHz(run[i]), 0.42));
            b.AddVoice(i * 0.1, Instruments.Kalimba(Sr, Dsp.NoteHz(run[i]) * 2, 0.12, 0.3));
        }
        foreach (var n in new[] { "C5", "E5", "G5", "C6", "E6" })
        {
            b.AddVoice(0.42, Instruments.Bell(Sr, Dsp.NoteHz(n), 0.16, 0.55, ratio: 2, index: 0.9));
            b.AddVoice(0.42, Instruments.Pad(Sr, Dsp.NoteHz(n) / 2, 0.05, 0.4, attack: 0.08, release: 0.9));
        }
        var noise = new Noise(0xD1A1);
        string[] sparkle = ["G6", "C7", "E7", "G7", "C8"];
        for (int i = 0; i < sparkle.Length; i++)
            b.AddVoice(0.5 + i * 0.07 + noise.Range(0, 0.02), Instruments.Bell(Sr, Dsp.NoteHz(sparkle[i]), 0.06, 0.18, ratio: 2, index: 0.4));
        return Finish(b, reverb: 0.3, room: 0.7, fadeOut: 0.35);
    }

    /// <summary>Win fanfare in F: a kalimba "ta-da" (F5-A5-C6, then an F chord) with a grace twinkle.</summary>
    public static AudioBuffer DialogWin2()
    {
        var b = New(1.6);
        string[] run = ["F5", "A5", "C6"];
        for (int i = 0; i < run.Length; i++)
            b.AddVoice(i * 0.08, Instruments.Kalimba(Sr, Dsp.NoteHz(run[i]), 0.4, 0.5));
        foreach (var n in new[] { "F4", "A5", "C6", "F6" })
        {
            b.AddVoice(0.32, Instruments.Marimba(Sr, Dsp.NoteHz(n), 0.3, 1.5));
            b.AddVoice(0.32, Instruments.Bell(Sr, Dsp.NoteHz(n), 0.12, 0.5, ratio: 3, index: 0.8));
        }
        b.AddVoice(0.62, Instruments.Kalimba(Sr, Dsp.NoteHz("A6"), 0.12, 0.3));
        b.AddVoice(0.7, Instruments.Kalimba(Sr, Dsp.NoteHz("C7"), 0.14, 0.3));
        return Finish(b, reverb: 0.3, room: 0.7, fadeOut: 0.3);
    }

    /// <summary>
    /// Pencil on paper, exactly 0.5 s: band-passed grainy noise with an uneven stroke rhythm.
    /// It plays over and over while drawing, so it is quiet and fades in and out fully.
    /// </summary>
    public static AudioBuffer Draw()
    {
        var b = New(0.5);
        var ch = b.Channels[0];
        var noise = new Noise(0xD4A3);
        var band = new Svf(Sr, 2600, 0.9);
        var soft = new Svf(Sr, 5500, 0.7);
        var grit = new Svf(Sr, 45, 0.7);
        var shelf = new Svf(Sr, 1200, 0.7);
        for (int i = 0; i < ch.Length; i++)
        {
            double t = i / (double)Sr;
            double roughness = 0.6 + 2.5 * Math.Abs(grit.Process(noise.Bipolar()).low);
            double strokes = 0.55 + 0.45 * Math.Pow(Math.Sin(Math.PI * (t * 6 + 0.1 * Math.Sin(2 * Math.PI * 3 * t))), 2);
            double x = band.Process(noise.Bipolar()).band;
            double y = soft.Process(shelf.Process(x).high).low;
            ch[i] = (float)(y * roughness * strokes);
        }
        Dsp.RemoveDc(b);
        Dsp.FadeEdges(b, 0.05, 0.07);
        Dsp.NormalisePeak(b, -10);
        return b;
    }

    /// <summary>Page turn: a noise swish whose band sweeps up and settles, with a faint paper flap at the end.</summary>
    public static AudioBuffer NextPage()
    {
        var b = New(0.5);
        var ch = b.Channels[0];
        var noise = new Noise(0x9A6E);
        var f = new Svf(Sr, 600, 1.1);
        for (int i = 0; i < ch.Length; i++)
        {
            double t = i / (double)Sr;
            double u = t / 0.5;
            double centre = 450 + 2300 * Math.Sin(Math.PI * Math.Min(1, u * 1.25)) + 600 * u;
            f.Set(centre, 1.1);
            double env = Math.Pow(Math.Sin(Math.PI * Math.Min(1, Math.Pow(u, 0.7))), 2);
            ch[i] = (float)(f.Process(noise.Bipolar()).band * env);
        }
        b.AddVoice(0.3, Instruments.Glide(Sr, 0.08, t => 140 - 300 * t, Blip(0.005, 0.02, 0.08), [1, 0.2]), 0.08);
        return Finish(b, peakDb: -5, reverb: 0.1, fadeOut: 0.05);
    }

    /// <summary>Two marimba notes stepping up a fourth (E5, A5).</summary>
    public static AudioBuffer SettingOpen() => TwoNotes("E5", "A5");

    /// <summary>The same two notes stepping down (A5, E5).</summary>
    public static AudioBuffer SettingClose() => TwoNotes("A5", "E5");

    static AudioBuffer TwoNotes(string first, string second)
    {
        var b = New(0.45);
        b.AddVoice(0, Instruments.Marimba(Sr, Dsp.NoteHz(first), 0.35, 0.6));
        b.AddVoice(0.07, Instruments.Marimba(Sr, Dsp.NoteHz(second), 0.45, 0.7));
        b.AddVoice(0.07, Instruments.Kalimba(Sr, Dsp.NoteHz(second) * 2, 0.06, 0.3));
        return Finish(b, reverb: 0.12, fadeOut: 0.1);
    }

    /// <summary>Picking a level: a warm open fifth (C5 + G5) with a light kalimba C6.</summary>
    public static AudioBuffer ChoiceLevel()
    {
        var b = New(0.5);
        b.AddVoice(0, Instruments.Marimba(Sr, Dsp.NoteHz("C5"), 0.4));
        b.AddVoice(0, Instruments.Marimba(Sr, Dsp.NoteHz("G5"), 0.3));
        b.AddVoice(0.02, Instruments.Kalimba(Sr, Dsp.NoteHz("C6"), 0.18, 0.4));
        return Finish(b, reverb: 0.15, fadeOut: 0.12);
    }

    /// <summary>Hint: a little bell twinkle E6-G6-C7, like a light coming on.</summary>
    public static AudioBuffer HintButton()
    {
        var b = New(0.75);
        string[] notes = ["E6", "G6", "C7"];
        for (int i = 0; i < notes.Length; i++)
            b.AddVoice(i * 0.05, Instruments.Bell(Sr, Dsp.NoteHz(notes[i]), 0.3 + 0.05 * i, 0.28, ratio: 2, index: 1.2));
        return Finish(b, reverb: 0.3, fadeOut: 0.15);
    }

    /// <summary>Button click: a short woody knock at A5 with a tiny tick of noise on the front.</summary>
    public static AudioBuffer MainButton()
    {
        var b = New(0.18);
        b.AddVoice(0, Instruments.Marimba(Sr, Dsp.NoteHz("A5"), 0.5, 0.12));
        b.AddVoice(0, Instruments.Marimba(Sr, Dsp.NoteHz("E5"), 0.25, 0.12));
        b.AddVoice(0, Instruments.Tick(Sr, new Noise(0xC11C), 0.5, 3500, 0.004));
        return Finish(b, peakDb: -6, fadeOut: 0.04);
    }

    /// <summary>A part ticked off: a bright kalimba "ding" on G5 + D6.</summary>
    public static AudioBuffer TrueTick()
    {
        var b = New(0.4);
        b.AddVoice(0, Instruments.Kalimba(Sr, Dsp.NoteHz("G5"), 0.35, 0.25));
        b.AddVoice(0.03, Instruments.Kalimba(Sr, Dsp.NoteHz("D6"), 0.4, 0.25));
        return Finish(b, reverb: 0.12, fadeOut: 0.1);
    }
}

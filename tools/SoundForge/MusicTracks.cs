/*
 * Composes looping music note by note and renders each track to a stereo buffer of exactly its
 * loop length. A track method opens a Session, walks the bars to put pads, bass and pattern on the
 * dry bus, sends the tune to the echo bus through Melody, and ends with Finish, which joins the
 * buses and folds the tail. Notes are MIDI numbers, so adding 12 raises them an octave, and a bar
 * is four beats. Velocity variation and shaker ticks draw on the session's one seeded noise, so
 * adding or moving a note changes the draws of those after it.
 */
namespace Scrivolo.SoundForge;

/// <summary>
/// The three looping tracks. Each is rendered one tail longer than its loop; the tail (ringing notes,
/// echoes, room) is folded back onto the head, so the end runs straight into the start.
/// </summary>
public static class MusicTracks
{
    public const int SampleRate = 44100;
    /// <summary>
    /// Has to outlast whatever rings past the last bar, because AddVoice drops samples beyond the
    /// buffer. It also limits how short a track can be: WrapLoop throws when the tail is longer
    /// than the loop, so a loop under 6 s fails.
    /// </summary>
    const double TailSeconds = 6;

    /// <summary>C major, 96 BPM, 24 bars (60 s): rolling marimba, kalimba tune from bar 9, soft shaker in the last third.</summary>
    public static AudioBuffer Gameplay1()
    {
        var s = new Session(bpm: 96, bars: 24, seed: 0x6A11);
        var chords = Score.Chords(
            "C3 E3 G3 B3 | A2 C3 E3 G3 | F2 A2 C3 E3 | G2 B2 D3 F3 | C3 E3 G3 B3 | E2 G2 B2 D3 | F2 A2 C3 E3 | G2 B2 D3 G3");
        // Positions in pool, which holds the four chord notes and then the same four an octave
        // higher: 0 is the root, 2 the third chord note, 4 the root an octave up. Values must stay
        // within 0 to 7.
        int[] arp = [0, 2, 4, 2, 5, 2, 4, 2];
        for (int bar = 0; bar < s.bars; bar++)
        {
            // Eight chords over 24 bars make three passes; bar index 17 takes chord 17 % 8 = 1.
            var chord = chords[bar % chords.Count];
            // The pad leaves out the root, which the bass plays.
            s.PadChord(bar, chord.Skip(1).Select(m => m + 12), 0.055);
            s.Bass(bar, 0, chord[0] + 12, 0.30, 1.4);
            s.Bass(bar, 2.5, chord[0] + 12, 0.16, 0.5);
            var pool = chord.Select(m => m + 12).Concat(chord.Select(m => m + 24)).ToArray();
            for (int step = 0; step < 8; step++)
            {
                double vel = (step % 2 == 0 ? 0.22 : 0.15) * s.Humanise();
                s.dry.AddVoice(s.Time(bar, step * 0.5), Instruments.Marimba(SampleRate, Dsp.Hz(pool[arp[step]]), vel), 1, -0.35);
            }
            // Odd steps are the off-beats, at beats 0.5, 1.5, 2.5 and 3.5.
            if (bar >= 16)
                for (int step = 1; step < 8; step += 2)
                    s.dry.AddVoice(s.Time(bar, step * 0.5), Instruments.Tick(SampleRate, s.noise, 0.05 * s.Humanise()), 1, 0.45);
        }
        // Bars count from 0, so 8 is the ninth bar. Each tune spans eight bars, one pass of the
        // chords, and the second takes over at bar 16.
        s.Melody(8, """
            E5 - G5 - . . C6 - | A5 - - - G5 - E5 - | F5 - A5 - . . C6 - | B5 - - - D6 - - -
            C6 - - - G5 - E5 - | G5 - - - B5 - - - | A5 - G5 - F5 - E5 - | D5 - - - - - . .
            """, (hz, vel) => Instruments.Kalimba(SampleRate, hz, vel), 0.42, 0.2);
        s.Melody(16, """
            G5 - - - E5 - - - | C6 - - - A5 - - - | A5 - - - F5 - C5 - | D5 - G5 - B5 - - -
            C6 - E6 - D6 - C6 - | B5 - - - G5 - - - | A5 - C6 - F5 - A5 - | G5 - - - - - . .
            """, (hz, vel) => Instruments.Kalimba(SampleRate, hz, vel), 0.40, 0.2);
        return s.Finish(echoBeats: 0.75, echoFeedback: 0.35, echoMix: 0.45, reverbWet: 0.28, room: 0.75);
    }

    /// <summary>F major, 88 BPM, 24 bars (65 s): kalimba pattern over a plucked bass, marimba tune from bar 9.</summary>
    public static AudioBuffer Gameplay2()
    {
        var s = new Session(bpm: 88, bars: 24, seed: 0x6A22);
        var chords = Score.Chords(
            "F2 A2 C3 E3 | D2 F2 A2 C3 | Bb1 D2 F2 A2 | C2 E2 G2 D3 | A1 C2 E2 G2 | D2 F2 A2 C3 | G1 Bb1 D2 F2 | C2 E2 G2 Bb2");
        // Here -1 marks a rest. A rest is skipped before Humanise is called, so it uses up no
        // noise.
        int[] arp = [0, -1, 2, -1, 3, 2, 4, -1];
        for (int bar = 0; bar < s.bars; bar++)
        {
            var chord = chords[bar % chords.Count];
            s.PadChord(bar, chord.Skip(1).Select(m => m + 24), 0.045);
            s.Bass(bar, 0, chord[0] + 12, 0.32, 1.0);
            s.Bass(bar, 1.5, chord[0] + 24, 0.12, 0.35);
            s.Bass(bar, 2, chord[0] + 12, 0.22, 0.8);
            var pool = chord.Select(m => m + 24).Concat(chord.Select(m => m + 36)).ToArray();
            for (int step = 0; step < 8; step++)
            {
                if (arp[step] < 0) continue;
                double vel = (step == 0 ? 0.24 : 0.17) * s.Humanise();
                s.dry.AddVoice(s.Time(bar, step * 0.5), Instruments.Kalimba(SampleRate, Dsp.Hz(pool[arp[step]]), vel, 0.6), 1, 0.3);
            }
            if (bar >= 8)
                for (int step = 1; step < 8; step += 2)
                    s.dry.AddVoice(s.Time(bar, step * 0.5), Instruments.Tick(SampleRate, s.noise, 0.04 * s.Humanise(), 5500), 1, -0.4);
        }
        s.Melody(8, """
            C6 - A5 - F5 - G5 - | A5 - - - . . F5 - | D6 - C6 - Bb5 - A5 - | G5 - - - - - . .
            E5 - G5 - A5 - C6 - | D6 - - - C6 - A5 - | Bb5 - A5 - G5 - F5 - | E5 - - - G5 - - -
            """, (hz, vel) => Instruments.Marimba(SampleRate, hz, vel, 1.6), 0.45, -0.15);
        s.Melody(16, """
            F5 - - - A5 - C6 - | D6 - - - C6 - A5 - | F5 - Bb5 - D6 - C6 - | C6 - - - - - . .
            A5 - - - E5 - G5 - | F5 - A5 - D6 - - - | D6 - Bb5 - G5 - Bb5 - | A5 - - - G5 - E5 -
            """, (hz, vel) => Instruments.Marimba(SampleRate, hz, vel, 1.6), 0.42, -0.15);
        return s.Finish(echoBeats: 1, echoFeedback: 0.3, echoMix: 0.4, reverbWet: 0.3, room: 0.78);
    }

    /// <summary>G major, 76 BPM, 24 bars (76 s): a slow pad with kalimba quarters, music-box bells from bar 9.</summary>
    public static AudioBuffer Menu1()
    {
        var s = new Session(bpm: 76, bars: 24, seed: 0x3E11);
        var chords = Score.Chords(
            "G2 B2 D3 F#3 | E2 G2 B2 D3 | C2 E2 G2 B2 | D2 F#2 A2 C3 | B1 D2 F#2 A2 | E2 G2 B2 D3 | A1 C2 E2 G2 | D2 F#2 A2 C3");
        int[] arp = [0, 2, 1, 3];
        for (int bar = 0; bar < s.bars; bar++)
        {
            var chord = chords[bar % chords.Count];
            // All four chord notes sound here, root included. The 2.2 s release overlaps the next
            // bar, and after the last bar it rings into the tail.
            s.PadChord(bar, chord.Select(m => m + 24), 0.06, attack: 1.3, release: 2.2);
            s.Bass(bar, 0, chord[0] + 12, 0.26, 1.8);
            var pool = chord.Select(m => m + 24).ToArray();
            for (int q = 0; q < 4; q++)
            {
                double vel = (q == 0 ? 0.16 : 0.11) * s.Humanise();
                s.dry.AddVoice(s.Time(bar, q), Instruments.Kalimba(SampleRate, Dsp.Hz(pool[arp[q]] + 12), vel, 0.8), 1, q % 2 == 0 ? -0.4 : 0.4);
            }
        }
        // Sixteen bars in one go, from bar 8 to the end of the loop.
        s.Melody(8, """
            B5 - - - D6 - - - | G5 - - - - - . . | E5 - G5 - B5 - - - | A5 - - - - - . .
            B5 - - - D6 - F#6 - | E6 - - - D6 - B5 - | C6 - - - B5 - G5 - | A5 - - - - - . .
            F#5 - - - A5 - D6 - | B5 - - - G5 - - - | E5 - - - G5 - C6 - | A5 - - - F#5 - - -
            G5 - B5 - D6 - - - | E6 - - - D6 - - - | C6 - B5 - A5 - G5 - | F#5 - - - A5 - - -
            """, (hz, vel) => Instruments.Bell(SampleRate, hz, vel, 1.1, ratio: 3, index: 1.1), 0.30, 0.1);
        return s.Finish(echoBeats: 1.5, echoFeedback: 0.35, echoMix: 0.4, reverbWet: 0.38, room: 0.85);
    }

    /// <summary>One track being written: a dry bus, an echo bus for the tune, and the beat clock.</summary>
    sealed class Session
    {
        /// <summary>
        /// Both buses share layout and length, so Finish can mix them sample for sample.
        /// </summary>
        public readonly AudioBuffer dry, echo;
        public readonly Noise noise;
        public readonly int bars;
        readonly double beat;
        readonly int loopLength;

        public Session(double bpm, int bars, uint seed)
        {
            this.bars = bars;
            beat = 60 / bpm;
            // At 96 BPM a beat is 0.625 s, so 24 bars last 24 * 4 * 0.625 = 60 s, or 2,646,000
            // samples; each bus adds 264,600 for the tail.
            double loopSeconds = bars * 4 * beat;
            loopLength = (int)Math.Round(loopSeconds * SampleRate);
            dry = new AudioBuffer(SampleRate, 2, loopLength + (int)(TailSeconds * SampleRate));
            echo = new AudioBuffer(SampleRate, 2, dry.Length);
            noise = new Noise(seed);
        }

        /// <summary>
        /// Beats may be fractional: bar 8, beat 0.5 at 96 BPM is 32.5 * 0.625 = 20.3 s.
        /// </summary>
        public double Time(int bar, double beats) => (bar * 4 + beats) * beat;

        /// <summary>Small velocity variation so repeated notes do not sound stamped.</summary>
        public double Humanise() => 1 + 0.08 * noise.Bipolar();

        public void PadChord(int bar, IEnumerable<int> notes, double velocity, double attack = 0.6, double release = 1.4)
        {
            double hold = 4 * beat;
            int i = 0;
            foreach (var m in notes)
            {
                double hz = Dsp.Hz(m);
                // Each note twice, detuned apart and spread left and right, for a gentle chorus.
                dry.AddVoice(Time(bar, 0), Instruments.Pad(SampleRate, hz, velocity, hold, attack, release, -6, i * 0.13), 1, -0.6);
                // The last argument sets both the waveform's starting point and the phase of the
                // slow wobble. It differs per note and per side, so the voices do not swell in
                // step: the first note starts at 0 on the left and half a cycle on at the right.
                dry.AddVoice(Time(bar, 0), Instruments.Pad(SampleRate, hz, velocity, hold, attack, release, +6, i * 0.29 + 0.5), 1, 0.6);
                i++;
            }
        }

        public void Bass(int bar, double beats, int midi, double velocity, double decay) =>
            dry.AddVoice(Time(bar, beats), Instruments.Pluck(SampleRate, Dsp.Hz(midi), velocity * Humanise(), decay));

        /// <summary>A tune on the eighth-note grid, starting at a bar, sent to the echo bus.</summary>
        public void Melody(int startBar, string notes, Func<double, double, float[]> voice, double velocity, double pan)
        {
            foreach (var n in Score.Parse(notes))
            {
                // Accents the first eighth of each bar: steps 0, 8, 16 and so on get 1.05, the
                // others 0.95.
                double vel = velocity * (n.step % 8 == 0 ? 1.05 : 0.95) * Humanise();
                echo.AddVoice(Time(startBar, n.step * 0.5), voice(Dsp.Hz(n.midi), vel), 1, pan);
            }
        }

        /// <summary>
        /// Changes both buses in place, so call it once, after the last note. Echo, reverb and DC
        /// removal run on the full length, tail included, before the fold, so that what they leave
        /// ringing lands on the head of the loop.
        /// </summary>
        public AudioBuffer Finish(double echoBeats, double echoFeedback, double echoMix, double reverbWet, double room)
        {
            Dsp.PingPong(echo, echoBeats * beat, echoFeedback, echoMix);
            dry.Mix(echo);
            Reverb.Apply(dry, reverbWet, room);
            Dsp.RemoveDc(dry);
            var loop = Dsp.WrapLoop(dry, loopLength);
            // Comes after the fold, which adds to the head and can raise the peak. The smaller
            // gain wins: with RMS 0.1 and peak 0.8, the RMS target asks for 1.26 but the ceiling
            // allows only 0.94.
            Dsp.NormaliseMusic(loop, rmsDb: -18, peakCeilingDb: -2.5);
            return loop;
        }
    }
}

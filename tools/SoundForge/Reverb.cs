/*
 * Adds a reverberant tail to a buffer in place. Apply mixes the channels to mono, and Side runs
 * that mix through parallel damped combs, whose outputs are summed, and then through allpasses in
 * series. Each channel gets slightly longer delays than the one before, which makes the sides
 * differ. The buffer keeps its length, so a tail running past its end is cut.
 */
namespace Scrivolo.SoundForge;

/// <summary>A small Schroeder-style room (eight damped combs and four allpasses per side).</summary>
public static class Reverb
{
    /// <summary>
    /// Delay lengths in samples at 44100 Hz, scaled to the buffer's rate: 1116 stays 1116 at 44100
    /// and becomes 1214 at 48000.
    /// </summary>
    static readonly int[] CombTunings = [1116, 1188, 1277, 1356, 1422, 1491, 1557, 1617];
    static readonly int[] AllpassTunings = [556, 441, 341, 225];
    const int StereoSpread = 23;

    /// <summary>Adds the wet room sound to the buffer; room 0..1 sets the decay, damp 0..1 darkens it.</summary>
    public static void Apply(AudioBuffer buffer, double wet, double room = 0.8, double damp = 0.45)
    {
        int n = buffer.Length;
        // The mono mix is finished before any channel is written, so one side's wet sound never
        // feeds the other.
        var input = new float[n];
        foreach (var ch in buffer.Channels)
            for (int i = 0; i < n; i++) input[i] += ch[i] / buffer.ChannelCount;
        double scale = buffer.SampleRate / 44100.0;
        // Room 0..1 maps to 0.7..0.98, and the default 0.8 gives 0.924. It must stay below 1 or
        // the combs would not die away.
        double feedback = 0.7 + 0.28 * room;
        for (int c = 0; c < buffer.ChannelCount; c++)
        {
            var wetOut = Side(input, scale, c * StereoSpread, feedback, damp);
            var ch = buffer.Channels[c];
            for (int i = 0; i < n; i++) ch[i] += (float)(wetOut[i] * wet);
        }
    }

    static float[] Side(float[] input, double scale, int spread, double feedback, double damp)
    {
        int n = input.Length;
        var sum = new double[n];
        foreach (var tuning in CombTunings)
        {
            var line = new double[(int)((tuning + spread) * scale)];
            double store = 0;
            int idx = 0;
            for (int i = 0; i < n; i++)
            {
                double y = line[idx];
                // One-pole low-pass inside the loop: each pass around the comb loses more treble,
                // and damp 0 leaves the signal unfiltered.
                store = y * (1 - damp) + store * damp;
                line[idx] = input[i] * 0.015 + store * feedback;
                if (++idx == line.Length) idx = 0;
                sum[i] += y;
            }
        }
        foreach (var tuning in AllpassTunings)
        {
            var line = new double[(int)((tuning + spread) * scale)];
            int idx = 0;
            for (int i = 0; i < n; i++)
            {
                double buf = line[idx];
                double x = sum[i];
                line[idx] = x + buf * 0.5;
                sum[i] = buf - x;
                if (++idx == line.Length) idx = 0;
            }
        }
        var result = new float[n];
        for (int i = 0; i < n; i++) result[i] = (float)(sum[i] * 3);
        return result;
    }
}

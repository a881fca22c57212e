namespace Scrivolo.SoundForge;

/// <summary>
/// Note data written as text on a step grid: a note name ("E5", or "C4+G4" for several) starts notes,
/// "-" holds them one more step, "." is a step of rest and "|" only marks bars for the reader.
/// </summary>
public static class Score
{
    public readonly record struct Note(int step, int midi, int steps);

    public static List<Note> Parse(string text)
    {
        var notes = new List<Note>();
        var open = new List<(int start, int midi)>();
        int step = 0;
        void Close()
        {
            foreach (var (start, midi) in open) notes.Add(new Note(start, midi, step - start));
            open.Clear();
        }
        foreach (var token in text.Split((char[])[' ', '\n', '\r', '\t'], StringSplitOptions.RemoveEmptyEntries))
        {
            if (token == "|") continue;
            if (token == "-")
            {
                if (open.Count == 0) throw new FormatException($"'-' at step {step} holds no note");
                step++;
                continue;
            }
            Close();
            if (token != ".")
                foreach (var name in token.Split('+')) open.Add((step, Dsp.Midi(name)));
            step++;
        }
        Close();
        return notes;
    }

    /// <summary>Chord symbols, one per bar, as note lists: "C3 E3 G3 B3 | A2 C3 E3 G3".</summary>
    public static List<int[]> Chords(string text) =>
        text.Split('|', StringSplitOptions.RemoveEmptyEntries)
            .Select(bar => bar.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(Dsp.Midi).ToArray())
            .ToList();
}

/*
 * Renders the catalogue's sounds and measures them, then checks the parts that produce them: loop
 * wrapping, the build into a folder, and the note text parser. The theories take their names from
 * the catalogue, so a new entry is tested without a change here. Rendered buffers are shared
 * through a static cache, so a test must not alter the samples it gets from Render. One test also
 * compares the repository's content folder with the catalogue.
 */
using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using System.Text.Json;
using System.Text.RegularExpressions;
using Scrivolo.SoundForge;

namespace Scrivolo.Tests.Tools;

/// <summary>The synthesiser behind content/Music and content/Sounds: repeatable, clean, and in step with its catalogue.</summary>
public class SoundForgeTests
{
    /// <summary>
    /// GetOrAdd may run its factory more than once when threads race, but only one Lazy is stored
    /// and handed out, so a name is rendered once for the cache.
    /// </summary>
    static readonly ConcurrentDictionary<string, Lazy<AudioBuffer>> Rendered = new();

    static AudioBuffer Render(string name) =>
        Rendered.GetOrAdd(name, n => new Lazy<AudioBuffer>(() => SoundCatalogue.Find(n).Render())).Value;

    public static TheoryData<string> AllNames => new(SoundCatalogue.All.Select(e => e.Name));

    public static TheoryData<string> MusicNames => new(SoundCatalogue.All.Where(e => e.Loops).Select(e => e.Name));

    [Theory]
    [MemberData(nameof(AllNames))]
    public void A_second_render_gives_the_same_samples(string name)
    {
        var first = Render(name);
        // Rendered past the cache on purpose; through Render this would be the same buffer
        // compared with itself.
        var second = SoundCatalogue.Find(name).Render();
        Assert.Equal(first.SampleRate, second.SampleRate);
        Assert.Equal(first.ChannelCount, second.ChannelCount);
        // Samples must match exactly, with no tolerance.
        for (int c = 0; c < first.ChannelCount; c++)
            Assert.True(first.Channels[c].AsSpan().SequenceEqual(second.Channels[c]), $"{name} channel {c} differs between renders");
    }

    [Theory]
    [MemberData(nameof(AllNames))]
    public void Every_sound_fits_its_length_and_is_clean(string name)
    {
        var entry = SoundCatalogue.Find(name);
        var audio = Render(name);
        var a = SoundAnalysis.Of(audio);
        Assert.InRange(audio.Duration, entry.MinSeconds, entry.MaxSeconds);
        Assert.InRange(a.PeakDb, -12, -1); // never clips and never near-silent
        Assert.True(Math.Abs(a.Dc) < 1e-3, $"{name} has a DC offset of {a.Dc}");
        // A voice cut off mid-ring shows as one sample bending far harder than the 20 ms around it.
        Assert.True(a.ClickScore < 10, $"{name} has a click inside (score {a.ClickScore:0.0})");
        if (!entry.Loops)
        {
            // A sound starts and stops from silence, and its first and last 2 ms move no faster than the sound
            // does elsewhere: a hard cut stands out as the steepest step of all, and the player hears it as a click.
            int edge = audio.SampleRate / 500;
            foreach (var ch in audio.Channels)
            {
                Assert.True(Math.Abs(ch[0]) < 0.01 && Math.Abs(ch[^1]) < 0.01, $"{name} does not start and end at silence");
                // The steepest step between the two edges is the yardstick. The sound must be
                // longer than both edges together, or the slice throws.
                double body = MaxStep(ch.AsSpan(edge, ch.Length - 2 * edge));
                // The floor of 0.1 keeps a soft sound, whose body has only tiny steps, from
                // failing on a harmless start.
                Assert.True(MaxStep(ch.AsSpan(0, edge)) <= Math.Max(0.1, body), $"{name} starts with a click");
                Assert.True(MaxStep(ch.AsSpan(ch.Length - edge)) <= Math.Max(0.1, body), $"{name} ends with a click");
            }
        }
    }

    [Theory]
    [MemberData(nameof(MusicNames))]
    public void Music_runs_from_its_end_into_its_start_without_a_seam(string name)
    {
        var audio = Render(name);
        const int window = 512;
        foreach (var ch in audio.Channels)
        {
            // The last 512 samples followed by the first 512, as a player hears the loop. Index
            // 511 is the final sample and 512 the first, so the step between them is the seam.
            var across = ch.AsSpan(ch.Length - window).ToArray().Concat(ch.AsSpan(0, window).ToArray()).ToArray();
            double seam = Math.Abs(across[window] - across[window - 1]);
            double around = 0;
            for (int i = 1; i < across.Length; i++)
                if (i != window) around = Math.Max(around, Math.Abs(across[i] - across[i - 1]));
            // The seam may be half as steep again as its surroundings; the small constant leaves
            // room where they are silent and the product is zero.
            Assert.True(seam <= around * 1.5 + 1e-4, $"{name}: jump of {seam:0.0000} at the loop point, {around:0.0000} around it");
        }
        // Music has a lower ceiling than the -1 dB allowed to sounds in general.
        var a = SoundAnalysis.Of(audio);
        Assert.True(a.PeakDb <= -2, $"{name} should sit under the effects, peak {a.PeakDb:0.0} dBFS");
    }

    [Fact]
    public void Wrapping_folds_the_ringing_tail_onto_the_head()
    {
        const int loop = 4000, tail = 3000;
        var b = new AudioBuffer(1000, 1, loop + tail);
        // A decaying tone struck just before the loop point rings on past it.
        var note = Enumerable.Range(0, 2500).Select(i => (float)(Math.Sin(i * 0.3) * Math.Exp(-i / 800.0))).ToArray();
        // At 1000 Hz, 3.5 s is sample 3500, so 500 samples of the note fit before the loop point
        // at 4000. The other 2000 ring on to sample 6000, inside the buffer of 7000.
        b.AddVoice(3.5, note);
        var looped = Dsp.WrapLoop(b, loop);

        Assert.Equal(loop, looped.Length);
        // Sample 4000 folds onto 0 and holds note[500]; sample 4500 folds onto 500 and holds
        // note[1000]. The head was silent before, so the sums are the note's own values.
        Assert.Equal(note[500], looped.Channels[0][0], 6);
        Assert.Equal(note[1000], looped.Channels[0][500], 6);
        // Across the loop point lie note[499] and note[500], neighbours in the tone, whose sine
        // moves at most about 0.3 a sample.
        Assert.True(Math.Abs(looped.Channels[0][0] - looped.Channels[0][loop - 1]) < 0.35);
        Assert.Throws<ArgumentException>(() => Dsp.WrapLoop(b, 3000)); // tail longer than the loop
    }

    [Fact]
    public void Build_writes_exactly_the_catalogued_files_and_the_catalogue_lists_them()
    {
        string dir = Path.Combine(Path.GetTempPath(), "soundforge-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            // A file the build does not own, to show that building into a folder leaves strangers
            // alone.
            File.WriteAllText(Path.Combine(dir, "keep.txt"), "not ours");
            var encoder = new CopyingEncoder(dir);
            var written = SoundBuilder.Build(dir, encoder, TextWriter.Null);

            // Paths are compared with forward slashes, so backslashes from Windows are turned
            // round.
            var onDisk = Directory.GetFiles(dir, "*", SearchOption.AllDirectories)
                .Select(f => Path.GetRelativePath(dir, f).Replace('\\', '/')).Order().ToList();
            var expected = SoundCatalogue.All.Select(e => e.RelativePath).Append(SoundCatalogue.JsonPath).Append("keep.txt").Order().ToList();
            Assert.Equal(expected, onDisk);
            Assert.Equal(expected.Where(p => p != "keep.txt"), written.Order());
            Assert.Equal("not ours", File.ReadAllText(Path.Combine(dir, "keep.txt")));
            Assert.All(SoundCatalogue.All, e => Assert.Equal(e.Quality, encoder.qualities[e.RelativePath]));

            var json = ReadCatalogue(Path.Combine(dir, SoundCatalogue.JsonPath));
            // Compared as sequences: the JSON must list the names in catalogue order too.
            Assert.Equal(SoundCatalogue.All.Where(e => e.Kind == SoundKind.Music).Select(e => e.Name), json["music"]);
            Assert.Equal(SoundCatalogue.All.Where(e => e.Kind == SoundKind.Sound).Select(e => e.Name), json["sounds"]);
            Assert.Equal(SoundCatalogue.All.Where(e => e.Kind == SoundKind.LevelSound).Select(e => e.Name), json["levelSounds"]);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void The_committed_content_matches_the_catalogue_and_covers_every_level_sound()
    {
        string content = Path.Combine(RepoRoot(), "content");
        // The whole text must be equal, so a change to the catalogue needs its JSON written again,
        // even for a difference in spacing.
        Assert.Equal(SoundCatalogue.ToJson(), File.ReadAllText(Path.Combine(content, SoundCatalogue.JsonPath)));
        Assert.All(SoundCatalogue.All, e => Assert.True(File.Exists(Path.Combine(content, e.RelativePath)), $"{e.RelativePath} is missing; run SoundForge build"));

        var levelSounds = SoundCatalogue.All.Where(e => e.Kind == SoundKind.LevelSound).Select(e => e.Name).ToHashSet();
        Assert.True(levelSounds.Count >= 8);
        foreach (var svg in Directory.GetFiles(Path.Combine(content, "Levels"), "*.svg"))
        {
            var m = Regex.Match(File.ReadAllText(svg), "data-sound=\"([^\"]+)\"");
            // A level without the attribute passes; for the others the first match must name a
            // level sound.
            if (m.Success) Assert.Contains(m.Groups[1].Value, levelSounds);
        }
    }

    /// <summary>
    /// Expected entries read step:midi:length. In the first case C4 starts at step 0 and the dash
    /// holds it to 2 steps, the dot rests at step 2, and E4 and G4 start together at 3, held for 2.
    /// A bar line takes no step: in the second case Bb3 follows F#5 directly, at step 1.
    /// </summary>
    [Theory]
    [InlineData("C4 - . E4+G4 -", "0:60:2 3:64:2 3:67:2")]
    [InlineData("F#5 | Bb3 - - | .", "0:78:1 1:58:3")]
    [InlineData(". . A4", "2:69:1")]
    public void Note_text_reads_as_steps(string text, string expected)
    {
        var notes = Score.Parse(text).OrderBy(n => n.step).ThenBy(n => n.midi).Select(n => $"{n.step}:{n.midi}:{n.steps}");
        Assert.Equal(expected, string.Join(' ', notes));
    }

    /// <summary>
    /// In turn: a hold with no note before it, a hold after a rest, a letter that is no note, and a
    /// note without its octave.
    /// </summary>
    [Theory]
    [InlineData("- C4")]
    [InlineData("C4 . -")]
    [InlineData("H4")]
    [InlineData("C")]
    public void Broken_note_text_is_refused(string text) => Assert.Throws<FormatException>(() => Score.Parse(text));

    static Dictionary<string, string[]> ReadCatalogue(string path) =>
        JsonSerializer.Deserialize<Dictionary<string, string[]>>(File.ReadAllText(path)) ?? throw new InvalidDataException("empty catalogue");

    /// <summary>
    /// The compiler fills in this source file's path, and the search climbs from there to the
    /// folder holding the solution file. The sources must therefore still lie where they were
    /// compiled.
    /// </summary>
    static string RepoRoot([CallerFilePath] string here = "")
    {
        for (var dir = new DirectoryInfo(Path.GetDirectoryName(here)!); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Scrivolo.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("repository root not found above " + here);
    }

    /// <summary>
    /// Largest jump between neighbouring samples; a span of fewer than two gives 0.
    /// </summary>
    static double MaxStep(ReadOnlySpan<float> s)
    {
        double m = 0;
        for (int i = 1; i < s.Length; i++) m = Math.Max(m, Math.Abs(s[i] - s[i - 1]));
        return m;
    }

    /// <summary>Stands in for oggenc: copies the WAV, so the test needs no encoder installed.</summary>
    sealed class CopyingEncoder(string root) : IAudioEncoder
    {
        public readonly ConcurrentDictionary<string, int> qualities = new();

        public void Encode(string wavPath, string outputPath, int quality)
        {
            // A plain WAV header takes 44 bytes, so a longer file holds some samples.
            Assert.True(new FileInfo(wavPath).Length > 44, "the WAV handed to the encoder is empty");
            File.Copy(wavPath, outputPath, overwrite: true);
            qualities[Path.GetRelativePath(root, outputPath).Replace('\\', '/')] = quality;
        }
    }
}

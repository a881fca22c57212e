/*
 * Feeds small made-up levels to the level checker and looks at which rules report them. Design
 * assembles a level, Write turns it into SVG text, and Checked stores that text as level 1 in a
 * temporary content folder and returns the findings. A fault is put either into the design or into
 * the finished text. Fair levels run the same way and must give no findings, while the sound file
 * rule is called directly.
 */
using Scrivolo.Game;
using Scrivolo.LevelForge;
using Scrivolo.LevelForge.Check;
using Scrivolo.Game.Fairness;
using Scrivolo.LevelForge.Design;
using Shape = Scrivolo.LevelForge.Design.Svg;
using Scrivolo.Engine.Content;

namespace Scrivolo.Tests.Levels;

/// <summary>The level rules catch the faults they are for: small levels, each with one fault, judged for real.</summary>
public class LevelRulesTests
{
    /// <summary>A plain one- or more-part level on a card; parts given as (path, checks).</summary>
    static LevelDesign Design(params (string path, float[] checks)[] parts)
    {
        var d = new LevelDesign { subject = "test", variant = "v", title = "a test" };
        d.before.Add(Piece.Image(Kit.Card(Kit.Mint)));
        foreach (var (path, checks) in parts) d.parts.Add(new PartDesign(path, checks));
        d.after.Add(Piece.Image(Kit.Card(Kit.Mint), Shape.Circle(360, 640, 100, Kit.Yellow)));
        return d;
    }

    /// <summary>
    /// Peaks at y = (800 + 2 * 400 + 800) / 4 = 600, 200 above its chord, so a straight shortcut
    /// leaves the draw box.
    /// </summary>
    const string Arch = "M 200 800 Q 360 400 520 800";
    const string Line = "M 200 900 L 520 900";
    // Bends 40 away from its chord: inside the draw box for most of the straight shortcut.
    const string Shallow = "M 200 800 Q 360 720 520 800";

    /// <summary>
    /// Starts and ends at (360, 420), so a check point at 1 lies on the one at 0 and says nothing
    /// about the last stretch.
    /// </summary>
    const string Loop = "M 360 420 Q 560 420 560 620 Q 560 820 360 820 Q 160 820 160 620 Q 160 420 360 420";

    /// <summary>
    /// The checker is disposed before the finally block deletes the folder it reads from, and the
    /// folder goes even when a check throws.
    /// </summary>
    static List<Finding> Checked(string svg)
    {
        string root = Forge.TempContent([svg]);
        try
        {
            using var check = new LevelCheck(new ContentStore(root));
            return check.Level(1);
        }
        finally { Directory.Delete(root, true); }
    }

    static string Write(LevelDesign d, float radius = 36) => LevelWriter.Write(d, radius);

    /// <summary>
    /// The rows that edit text depend on the writer's exact output. If a Replace finds nothing, the
    /// level stays without its fault and the row fails for lack of the finding.
    /// </summary>
    public static TheoryData<string, string, string> Faults() => new()
    {
        // fault, level text, the rule that must catch it
        { "a shallow arch checked only at its ends", Write(Design((Shallow, [0f, 1f]))), "straight" },
        { "no check point after the middle", Write(Design((Arch, [0f, 0.5f]))), "two-thirds" },
        { "a loop whose end check is its start", Write(Design((Loop, [0f, 0.33f, 0.66f, 1f]))), "two-thirds" },
        { "two parts on top of each other", Write(Design((Arch, [0f, 0.5f, 1f]), ("M 200 810 Q 360 410 520 810", [0f, 0.5f, 1f]))), "other-part" },
        { "a draw box too thin to follow with a shaky hand", Write(Design((Arch, [0f, 0.5f, 1f])), radius: 3), "traced" },
        { "one check point", Write(Design((Line, [1f]))), "checks" },
        { "a check point off the draw box", Write(Design((Line, [0f, 1f]))).Replace("cx=\"520\" cy=\"900\" r=\"28\"", "cx=\"520\" cy=\"980\" r=\"28\""), "checks" },
        { "hint markers out of order", SwapFirstHints(Write(Design((Line, [0f, 1f])))), "hints" },
        { "a piece below the picture", Write(WithPiece(Design((Line, [0f, 1f])), Shape.Circle(360, 1100, 30, Kit.Red))), "canvas" },
        { "a stroke off the canvas", Write(Design(("M 20 900 L 400 900", [0f, 1f]))), "canvas" },
        { "an unknown win sound", Write(Design((Line, [0f, 1f]))).Replace("data-subject", "data-sound=\"kazoo\" data-subject"), "sound" },
    };

    [Theory, MemberData(nameof(Faults))]
    public void A_fault_is_reported_under_its_rule(string fault, string svg, string rule)
    {
        var findings = Checked(svg);
        // A warning does not count, but findings under other rules are allowed, since one fault
        // can break several.
        Assert.True(findings.Any(f => f.rule == rule && !f.warning), $"{fault}: expected a [{rule}] finding, got:\n{string.Join("\n", findings)}");
        // The trials played in the scene come out the same judged on the document alone.
        string[] trials = ["traced", "reversed", "two-thirds", "straight", "other-part"];
        // A "straight" finding, for example, must be matched by "document-straight" and the other
        // way round. Distinct and Order make this a comparison of rule names, not of how often or
        // in what order they came.
        var played = findings.Where(f => trials.Contains(f.rule)).Select(f => "document-" + f.rule).Distinct().Order();
        var judged = findings.Where(f => f.rule.StartsWith("document-")).Select(f => f.rule).Distinct().Order();
        Assert.Equal(played, judged);
    }

    /// <summary>
    /// Shallow and Loop are the paths from the faulty rows with better check points: a middle one
    /// for Shallow, and a last one at 0.85 instead of 1 for Loop.
    /// </summary>
    [Theory]
    [InlineData(Line, new[] { 0f, 1f })]
    [InlineData(Arch, new[] { 0f, 0.5f, 1f })]
    [InlineData(Shallow, new[] { 0f, 0.5f, 1f })]
    [InlineData(Loop, new[] { 0f, 0.33f, 0.66f, 0.85f })]
    public void A_fair_part_passes_every_rule(string path, float[] checks) => ShippedLevels.None(Checked(Write(Design((path, checks)))));

    [Fact]
    public void Three_fair_parts_apart_pass()
    {
        // The arch covers y from 600 to 800, so the lines at 400 and 980 stay at least 180 away
        // from it.
        var d = Design(("M 120 400 L 300 400", [0f, 1f]), (Arch, [0f, 0.5f, 1f]), ("M 160 980 L 560 980", [0f, 1f]));
        ShippedLevels.None(Checked(Write(d)));
    }

    [Fact]
    public void A_sound_without_its_file_yet_is_only_a_warning()
    {
        string root = Directory.CreateTempSubdirectory("levelforge-sound-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "Sounds", "Levels"));
            File.WriteAllText(Path.Combine(root, "Sounds", "catalogue.json"), """{ "levelSounds": ["pop", "hum"] }""");
            File.WriteAllBytes(Path.Combine(root, "Sounds", "Levels", "pop.ogg"), [0]);
            var content = new ContentStore(root);
            // "pop" is listed and has a file, "hum" is listed without one, and "zap" is not
            // listed, which is an error. The one-byte file is enough for "pop", so the rule does
            // not depend on playable audio.
            Assert.Empty(FileRules.Sound(1, new LevelDocument { sound = "pop" }, content));
            Assert.True(FileRules.Sound(1, new LevelDocument { sound = "hum" }, content).Single().warning);
            Assert.False(FileRules.Sound(1, new LevelDocument { sound = "zap" }, content).Single().warning);
        }
        finally { Directory.Delete(root, true); }
    }

    /// <summary>
    /// Changes the design it is given and returns the same one, so the call can be nested inside
    /// Write.
    /// </summary>
    static LevelDesign WithPiece(LevelDesign d, string element)
    {
        d.before.Add(Piece.Image(element));
        return d;
    }

    static string SwapFirstHints(string svg)
    {
        var lines = svg.Split('\n').ToList();
        // Relies on the writer putting each hint on its own line with the first two adjacent. With
        // no hint the index is -1 and the swap throws, so the row cannot pass unnoticed.
        int a = lines.FindIndex(l => l.Contains("class=\"hint\""));
        (lines[a], lines[a + 1]) = (lines[a + 1], lines[a]);
        return string.Join('\n', lines);
    }
}

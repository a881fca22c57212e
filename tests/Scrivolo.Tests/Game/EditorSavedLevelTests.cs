/*
 * Reads two fixtures through LevelSvgReader and compares the resulting documents piece by piece,
 * then edits the editor fixture's text in memory to test titles, unusable elements and layer
 * opacity. Positions may differ by less than 0.01 and pixel values by up to 2, which leaves room
 * for rounding. The edits search for exact text, so saving the fixture again with other ids,
 * spacing or styles can break these tests without any change in the reader.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Scrivolo.Game;

namespace Scrivolo.Tests.Game;

/// <summary>
/// A level as a common vector editor saves it (Fixtures/editor-level.svg) reads as the same level and the same
/// picture as the hand-written file it was made from (Fixtures/plain-level.svg); what the loader cannot use in such a
/// file is named with the file, the element and the reason.
/// </summary>
public class EditorSavedLevelTests
{
    /// <summary>
    /// The compiler fills in source with the path of this source file, so the fixtures are read
    /// from beside it and not from the build output. Callers must leave the second argument out.
    /// </summary>
    static string Fixture(string file, [CallerFilePath] string source = "") =>
        Path.Combine(Path.GetDirectoryName(source)!, "Fixtures", file);

    /// <summary>
    /// The level name handed to the reader comes from the file name: plain-level.svg is read as
    /// Levels/plain-level.
    /// </summary>
    static LevelDocument Read(string file, float scale = 1f) =>
        LevelSvgReader.Read(File.ReadAllBytes(Fixture(file)), "Levels/" + Path.GetFileNameWithoutExtension(file), scale);

    static void AssertClose(IReadOnlyList<Vector2> expected, IReadOnlyList<Vector2> actual)
    {
        // Checked first, so that the loop stays in range and surplus points at the end of either
        // list are noticed.
        Assert.Equal(expected.Count, actual.Count);
        for (int i = 0; i < expected.Count; i++)
            Assert.True(Vector2.Distance(expected[i], actual[i]) < 0.01f, $"point {i}: {expected[i]} and {actual[i]}");
    }

    /// <summary>
    /// Pieces are paired by index, so their order matters. The comparison of animation values runs
    /// even when sameIds is false, and it also proves that both lists are equally long before the
    /// loop indexes them.
    /// </summary>
    static void AssertSamePicture(List<LevelPiece> expected, List<LevelPiece> actual, bool sameIds = true)
    {
        if (sameIds) Assert.Equal(expected.Select(p => p.id), actual.Select(p => p.id));
        Assert.Equal(expected.Select(p => (p.animated, p.anim)), actual.Select(p => (p.animated, p.anim)));
        for (int i = 0; i < expected.Count; i++)
        {
            LevelPiece e = expected[i], a = actual[i];
            Assert.Equal(e.bounds, a.bounds);
            Assert.True(Vector2.Distance(e.pivot, a.pivot) < 0.01f, $"{e.id}: pivot {e.pivot} and {a.pivot}");
            // Equal sizes come before the pixel loop, which uses the same index k in both images.
            Assert.Equal((e.image.width, e.image.height), (a.image.width, a.image.height));
            // Anti-aliased edges may round differently after the layer's translation; nothing more.
            int worst = 0;
            // Keeps the largest single difference instead of an average, so one wrong pixel in a
            // large piece still fails.
            for (int k = 0; k < e.image.pixels.Length; k++) worst = Math.Max(worst, Math.Abs(e.image.pixels[k] - a.image.pixels[k]));
            Assert.True(worst <= 2, $"{e.id}: pixels differ by up to {worst}");
        }
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]
    public void An_editor_saved_level_reads_as_the_same_level_and_picture(float scale)
    {
        var plain = Read("plain-level.svg", scale);
        var editor = Read("editor-level.svg", scale);

        Assert.Equal(plain.sound, editor.sound);
        Assert.True(Vector2.Distance(plain.offset, editor.offset) < 0.01f, $"offset {plain.offset} and {editor.offset}");
        // Assert.Single returns the element it finds, so this also requires exactly one part in
        // each file.
        var (p, e) = (Assert.Single(plain.parts), Assert.Single(editor.parts));
        AssertClose(p.stroke, e.stroke);
        AssertClose(p.drawBox, e.drawBox);
        Assert.Equal(p.drawBoxRadius, e.drawBoxRadius, 3);
        AssertClose(p.checks.Select(c => c.centre).ToList(), e.checks.Select(c => c.centre).ToList());
        AssertClose(p.hints.Select(c => c.centre).ToList(), e.hints.Select(c => c.centre).ToList());
        Assert.Equal(p.checks.Select(c => c.radius), e.checks.Select(c => c.radius));
        AssertSamePicture(plain.before, editor.before);
        AssertSamePicture(plain.after, editor.after);
        // The editor gave the stroke an id of its own.
        AssertSamePicture([p.strokePiece], [e.strokePiece], sameIds: false);
    }

    [Theory]
    [InlineData("id=\"path2\"", "path.stroke")]         // the part's stroke
    [InlineData("id=\"path3\"", "path.drawbox")]        // its draw box
    [InlineData("id=\"circle2\"", "circle.check")]      // a check point
    [InlineData("id=\"rect2\"", "the thin crumb")]     // a shape only 4 units high
    public void A_title_and_description_inside_any_element_change_nothing(string element, string what)
    {
        // Only labels the case in the test runner's output.
        _ = what;
        string text = File.ReadAllText(Fixture("editor-level.svg"));
        // The search starts at the id, so the first "/>" after it closes that same element. This
        // holds only while the listed elements are self-closing.
        int end = text.IndexOf("/>", text.IndexOf(element, StringComparison.Ordinal), StringComparison.Ordinal);
        // Gives the self-closing element a body and an end tag: the text is cut before the slash,
        // the two children and the closing tag go in, and end + 2 skips the old two-character
        // ending.
        text = text[..end] + "><title>named</title><desc>described</desc></" + TagBefore(text, end) + ">" + text[(end + 2)..];
        var plain = Read("plain-level.svg");
        var doc = LevelSvgReader.Read(text, "Levels/Level7");
        AssertClose(plain.parts[0].stroke, doc.parts[0].stroke);
        AssertClose(plain.parts[0].checks.Select(c => c.centre).ToList(), doc.parts[0].checks.Select(c => c.centre).ToList());
        AssertSamePicture(plain.before, doc.before);
    }

    /// <summary>The tag name of the element whose start tag ends at <paramref name="end"/>.</summary>
    static string TagBefore(string text, int end)
    {
        // Searches backwards from end to the bracket that opens the tag, then takes letters up to
        // the first other character. For a circle element the space or line break after the name
        // stops it, giving "circle". A name with a digit, hyphen or prefix would be cut short.
        int open = text.LastIndexOf('<', end);
        return new string(text.Skip(open + 1).TakeWhile(char.IsLetter).ToArray());
    }

    /// <summary>
    /// In the flowRoot case the outer element must be named, not the rect or paragraph inside it.
    /// </summary>
    public static TheoryData<string, string, string> Unusable => new()
    {
        // what the editor left, the element named, what the reason says
        { "<text x=\"100\" y=\"300\">Hello</text>", "before/g.image#card/text", "convert it to paths" },
        { "<flowRoot><flowRegion><rect width=\"50\" height=\"50\"/></flowRegion><flowPara>Hi</flowPara></flowRoot>", "before/g.image#card/flowRoot", "convert it to paths" },
        { "<image xlink:href=\"/home/someone/Pictures/card.png\" width=\"50\" height=\"50\"/>", "before/g.image#card/image", "outside the file" },
    };

    [Theory]
    [MemberData(nameof(Unusable))]
    public void What_the_loader_cannot_use_is_named_with_file_element_and_reason(string inject, string element, string reason)
    {
        string text = File.ReadAllText(Fixture("editor-level.svg"));
        // The line break and indentation must match the fixture exactly. Replace leaves the text
        // unchanged when nothing matches, so the next line makes sure that the element really went
        // in.
        text = text.Replace("<title\n           id=\"title2\">Card</title>", inject);
        Assert.Contains(inject, text);
        var e = Assert.Throws<LevelFormatException>(() => LevelSvgReader.Read(text, "Levels/Level7"));
        Assert.Equal("Levels/Level7", e.file);
        Assert.Equal(element, e.element);
        Assert.Contains(reason, e.reason);
        Assert.StartsWith($"Levels/Level7: {element}: ", e.Message);
    }

    [Fact]
    public void Opacity_set_on_the_editor_layer_is_named_since_it_would_be_lost()
    {
        // Were this style missing from the fixture, the text would stay loadable and the expected
        // exception would not come.
        string text = File.ReadAllText(Fixture("editor-level.svg")).Replace("style=\"display:inline\"", "style=\"display:inline;opacity:0.5\"");
        var e = Assert.Throws<LevelFormatException>(() => LevelSvgReader.Read(text, "Levels/Level7"));
        Assert.Equal("g#layer1", e.element);
        Assert.Contains("opacity on a group above the pieces", e.reason);
    }
}

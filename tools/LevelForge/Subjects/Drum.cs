/*
 * Builds one drum level whose missing pieces are the two sticks and the zigzag cord. Band paints
 * DrumArt with a null cord for the before layers, adds sticksPath and cordPath as parts, then
 * paints the drum again with the cord in place. The sticks are a single V-shaped stroke as a part
 * but two separate sticks in SticksArt, so their coordinates have to be kept in step by hand.
 */
using System.Numerics;
using Scrivolo.LevelForge.Design;
using static Scrivolo.LevelForge.Design.Kit;
using static Scrivolo.LevelForge.Design.Shapes;
using static Scrivolo.LevelForge.Design.Svg;

namespace Scrivolo.LevelForge.Subjects;

/// <summary>A toy marching drum missing its two sticks and the zigzag cord round its side.</summary>
public sealed class Drum : ISubject
{
    public string Name => "drum";

    const string Stick = "#f0c98a";

    public IEnumerable<LevelDesign> Levels()
    {
        yield return Band();
    }

    // The drum: head at y 560, body down to y 860, both ellipses 200 by 55.
    static string DrumArt(string body, string rim, string? cord)
    {
        string shell = Path("M 160 560 L 160 860 A 200 55 0 0 0 560 860 L 560 560 Z", body, Ink, Bold);
        string bottomRim = Line("M 166 862 A 194 52 0 0 0 554 862", rim, 30) + Line("M 160 860 A 200 55 0 0 0 560 860", Ink, Bold);
        string topRim = Line("M 166 580 A 194 52 0 0 0 554 580", rim, 30) + Line("M 160 594 A 200 55 0 0 0 560 594", Ink, Mid);
        string head = Ellipse(360, 560, 200, 55, Cream, Ink, Bold) + Ellipse(300, 548, 70, 16, White, opacity: 0.7f);
        string cordArt = cord == null ? "" : Line(cord, Ink, 18) + Line(cord, White, 10);
        string shine = Kit.Shine("M 190 660 L 190 800", 14, 0.4f);
        // The head comes last to cover the flat top edge of the shell at y 560. The cord goes
        // before the top rim, so the rim lies over it where they touch.
        return shell + shine + bottomRim + cordArt + topRim + head;
    }

    static readonly Vector2[] cordPoints = [P(190, 652), P(258, 832), P(326, 652), P(394, 832), P(462, 652), P(530, 832)];
    /// <summary>
    /// Static fields are initialised in textual order, so this has to stay below cordPoints.
    /// </summary>
    static readonly string cordPath = PathBuilder.Through(cordPoints);
    const string sticksPath = "M 184 292 L 360 522 L 536 292";

    static string SticksArt() =>
        Thick("M 184 292 L 350 510", Stick, 18) + Circle(350, 510, 17, Stick, Ink, Mid)
        + Thick("M 536 292 L 370 510", Stick, 18) + Circle(370, 510, 17, Stick, Ink, Mid);

    /// <summary>
    /// Two short strokes on each side, mirrored about cx. With cx at 360 the upper right one runs
    /// from x 610 to 660, clear of the drum's side at 560.
    /// </summary>
    static string Boom(float cx, float cy) =>
        Line($"M {Num.F(cx - 250)} {Num.F(cy - 20)} L {Num.F(cx - 300)} {Num.F(cy - 50)} M {Num.F(cx - 255)} {Num.F(cy + 20)} L {Num.F(cx - 312)} {Num.F(cy + 24)} " +
             $"M {Num.F(cx + 250)} {Num.F(cy - 20)} L {Num.F(cx + 300)} {Num.F(cy - 50)} M {Num.F(cx + 255)} {Num.F(cy + 20)} L {Num.F(cx + 312)} {Num.F(cy + 24)}", Ink, Mid);

    static LevelDesign Band()
    {
        var d = new LevelDesign { subject = "drum", variant = "sticks", title = "a drum missing its sticks and its cord", difficulty = 3, sound = "tada", offset = new(360, 640) };
        d.before.Add(Piece.Image(Card(Leaf), Dots(2)));
        d.before.Add(Piece.Image(Shadow(360, 930, 220), DrumArt(Red, Yellow, null)));
        d.parts.Add(new PartDesign(sticksPath, [0f, 0.5f, 1f], Stick, 18));
        // The zigzag has five equal segments, so its corners fall on multiples of 0.2: 0.2 is
        // (258, 832), 0.4 is (326, 652) and 0.8 is (462, 652).
        d.parts.Add(new PartDesign(cordPath, [0f, 0.2f, 0.4f, 0.8f, 1f], White, 10));
        d.after.Add(Piece.Image(Card(Leaf), Dots(2)));
        d.after.Add(Piece.Image(Shadow(360, 930, 230)));
        d.after.Add(Piece.Anim("pulse", P(360, 700), DrumArt(Red, Yellow, cordPath)));
        d.after.Add(Piece.Anim("sway", P(360, 522), SticksArt()));
        d.after.Add(Piece.Anim("pulse", P(360, 580), Boom(360, 580)));
        d.after.Add(Piece.Anim("bob", null, Note(110, 420, 24, Blue), Note(600, 400, 26, Purple), Note(120, 1000, 20, Purple), Note(590, 990, 22, Blue)));
        d.after.Add(Sparkles((360, 250, 20), (100, 260, 16), (620, 260, 16)));
        return d;
    }
}

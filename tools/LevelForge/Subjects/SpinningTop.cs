/*
 * Builds two spinning top levels, one missing the handle and one missing the curved whirls at its
 * sides. Each level method fills a LevelDesign with the incomplete picture (before), the missing
 * strokes (parts) and the finished picture (after), reusing Body, HandleArt and Dust. The handle
 * is always painted before the body, whose cap then covers the joint. In both finished pictures
 * the top sways about its tip while the floor and shadow stay still.
 */
using Scrivolo.LevelForge.Design;
using static Scrivolo.LevelForge.Design.Kit;
using static Scrivolo.LevelForge.Design.Shapes;
using static Scrivolo.LevelForge.Design.Svg;

namespace Scrivolo.LevelForge.Subjects;

/// <summary>A striped spinning top on the floor: its handle, and the whirls either side as it spins.</summary>
public sealed class SpinningTop : ISubject
{
    public string Name => "spinning top";

    public IEnumerable<LevelDesign> Levels()
    {
        yield return Handle();
        yield return Swirl();
    }

    // The body from its flat top at y 575 to the tip at (360, 945), widest at y 700.
    const string bodyPath = "M 262 578 Q 360 548 458 578 C 560 612 566 736 470 790 L 384 922 Q 360 952 336 922 L 250 790 C 154 736 160 612 262 578 Z";

    static string Body(string color, string band, string band2, bool happy)
    {
        // The fill goes down first without ink, then the stripes, then the same path again as a
        // bare outline, so the ink edge covers the ends of the stripes. The cap follows because it
        // has to hide the outline's upper edge.
        string fill = Path(bodyPath, color);
        string stripes = Line("M 196 690 Q 360 740 524 690", band, 34) + Line("M 302 840 Q 360 858 418 840", band2, 22);
        string outline = Path(bodyPath, "none", Ink, Bold);
        string cap = Ellipse(360, 576, 96, 20, band2, Ink, Mid);
        string shine = Kit.Shine("M 212 660 Q 226 616 270 600", 12, 0.6f);
        string face = happy
            ? HappyEyes(318, 402, 648, 11) + Cheeks(282, 438, 690, 16, 9) + Laugh(360, 676, 22, 22)
            : Eyes(318, 402, 648, 11) + Smile(360, 680, 12, 5);
        return fill + stripes + outline + cap + shine + face;
    }

    /// <summary>
    /// The stick is centred on x 360 (347 + 26 / 2) and ends at y 340 + 236 = 576, the centre of
    /// the cap in Body, so its lower end disappears once Body is painted on top.
    /// </summary>
    static string HandleArt(string color) =>
        Rect(347, 340, 26, 236, color, Ink, Mid, rx: 12) + Circle(360, 336, 22, color, Ink, Mid);

    static string Dust() =>
        Circle(286, 944, 12, White, Ink, Fine) + Circle(262, 934, 8, White, Ink, Fine) + Circle(434, 944, 12, White, Ink, Fine) + Circle(458, 934, 8, White, Ink, Fine);

    /// <summary>
    /// Runs upwards from inside the cap to the knob, on the same x 360 as HandleArt. Move both
    /// together, or the finished handle will not lie on the missing stroke.
    /// </summary>
    const string handlePath = "M 360 566 L 360 322";

    static LevelDesign Handle()
    {
        var d = new LevelDesign { subject = "spinning top", variant = "handle", title = "a spinning top missing its handle", difficulty = 1, offset = new(360, 640) };
        d.before.Add(Piece.Image(Card(Lilac), Dots(1), Tabletop(Tan, 940, 0.35f)));
        d.before.Add(Piece.Image(Shadow(360, 948, 90), Body(Red, Yellow, Blue, false)));
        d.parts.Add(new PartDesign(handlePath, [0f, 1f], Teal, 22));
        d.after.Add(Piece.Image(Card(Lilac), Dots(1), Tabletop(Tan, 940, 0.35f)));
        // The shadow gets a piece of its own here, since anything inside the sway piece below
        // would tilt with the top.
        d.after.Add(Piece.Image(Shadow(360, 948, 110)));
        d.after.Add(Piece.Anim("sway", P(360, 945), HandleArt(Teal), Body(Red, Yellow, Blue, true)));
        // Ellipse called with a point returns points along an arc, which Smooth turns into a path;
        // the call with plain numbers in Body draws a shape. The arcs span 40 degrees either side
        // of 180 (left) and of 0 (right).
        d.after.Add(Piece.Anim("pulse", P(360, 700),
            Line(PathBuilder.Smooth(Ellipse(P(360, 700), 250, 150, 140, 220)), White, 10, 0.9f),
            Line(PathBuilder.Smooth(Ellipse(P(360, 700), 250, 150, -40, 40)), White, 10, 0.9f)));
        d.after.Add(Piece.Image(Dust()));
        d.after.Add(Sparkles((130, 300, 24), (600, 330, 20), (610, 860, 18)));
        return d;
    }

    /// <summary>
    /// Both whirls are shared by the parts and the finished art in Swirl. They reach 52 degrees
    /// either side of 180 and 0, so they mirror each other about x 360.
    /// </summary>
    static readonly string leftSwirl = PathBuilder.Smooth(Ellipse(P(360, 700), 262, 175, 128, 232));
    static readonly string rightSwirl = PathBuilder.Smooth(Ellipse(P(360, 700), 262, 175, -52, 52));

    static LevelDesign Swirl()
    {
        var d = new LevelDesign { subject = "spinning top", variant = "whirl", title = "a spinning top missing its whirls", difficulty = 2, offset = new(360, 640) };
        d.before.Add(Piece.Image(Card(Sky), Dots(3), Tabletop(Tan, 940, 0.35f)));
        d.before.Add(Piece.Image(Shadow(360, 948, 90), HandleArt(Orange), Body(Green, Yellow, Pink, false)));
        d.parts.Add(new PartDesign(leftSwirl, [0f, 0.5f, 1f], White, 12));
        d.parts.Add(new PartDesign(rightSwirl, [0f, 0.5f, 1f], White, 12));
        d.after.Add(Piece.Image(Card(Sky), Dots(3), Tabletop(Tan, 940, 0.35f)));
        d.after.Add(Piece.Image(Shadow(360, 948, 110)));
        d.after.Add(Piece.Anim("sway", P(360, 945), HandleArt(Orange), Body(Green, Yellow, Pink, true)));
        // The first two lines repeat the parts' paths, colour and width. The outer pair is
        // shorter, thinner and fainter, on a larger ellipse with the same centre, which is also
        // the pivot of the pulse.
        d.after.Add(Piece.Anim("pulse", P(360, 700), Line(leftSwirl, White, 12), Line(rightSwirl, White, 12),
            Line(PathBuilder.Smooth(Ellipse(P(360, 700), 300, 205, 145, 215)), White, 8, 0.6f),
            Line(PathBuilder.Smooth(Ellipse(P(360, 700), 300, 205, -35, 35)), White, 8, 0.6f)));
        d.after.Add(Piece.Image(Dust()));
        d.after.Add(Sparkles((130, 300, 22), (600, 300, 24)));
        return d;
    }
}

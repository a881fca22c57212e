/*
 * Describes a hot air balloon as two levels, one missing the ropes to its basket and one its two
 * stripes. Balloon, Basket and Sky_ return SVG text that both levels layer into their before and
 * after pictures. The rope and stripe paths serve as strokes to draw and as finished art alike, so
 * changing one moves both. Within a picture later art covers earlier art, and several joints rely
 * on that.
 */
using Scrivolo.LevelForge.Design;
using static Scrivolo.LevelForge.Design.Kit;
using static Scrivolo.LevelForge.Design.Shapes;
using static Scrivolo.LevelForge.Design.Svg;

namespace Scrivolo.LevelForge.Subjects;

/// <summary>A round hot air balloon with its basket, floating among the clouds.</summary>
public sealed class HotAirBalloon : ISubject
{
    public string Name => "hot air balloon";

    public IEnumerable<LevelDesign> Levels()
    {
        yield return Ropes();
        yield return Stripes();
    }

    /// <summary>
    /// The flat lower edge at 724, from 300 to 420, is covered by the mouth, which spans 294 to 426
    /// and 716 to 740.
    /// </summary>
    const string envelope = "M 360 280 C 480 280 566 370 562 480 C 558 580 470 650 420 724 L 300 724 C 250 650 162 580 158 480 C 154 370 240 280 360 280 Z";

    // The ropes as a W: down to the basket's left corner, up to the balloon's mouth, down to the right corner, up again.
    static readonly string ropesPath = PathBuilder.Through([P(306, 738), P(288, 888), P(360, 746), P(432, 888), P(414, 738)]);
    // The stripes run from edge to edge of the envelope (its outline, drawn over them, hides their square ends).
    static readonly string stripe1 = "M 172 400 Q 360 530 548 400";
    /// <summary>
    /// A quadratic curve passes its middle halfway to the control point: (620 + 2 * 736 + 620) / 4
    /// = 678, so even with half the band's width added it stays above the mouth at 716.
    /// </summary>
    static readonly string stripe2 = "M 224 620 Q 360 736 496 620";

    /// <summary>
    /// Butt caps stop the band at its end points; round ones would stick out 13 units beyond, past
    /// the envelope's outline.
    /// </summary>
    static string Band(string d, string color) =>
        $"<path d=\"{d}\" fill=\"none\" stroke=\"{color}\" stroke-width=\"26\" stroke-linecap=\"butt\"/>";

    static string Balloon(string color, string band, bool stripes, bool happy)
    {
        string body = Path(envelope, color, Ink, Bold);
        string bands = stripes ? Band(stripe1, band) + Band(stripe2, band) : "";
        // The envelope is traced a second time without fill because the bands have just covered
        // parts of its edge.
        string outline = Path(envelope, "none", Ink, Bold);
        string shine = Kit.Shine("M 214 420 Q 222 350 284 316", 16, 0.55f);
        string mouth = Rect(294, 716, 132, 24, Tan, Ink, Mid, rx: 8);
        // The face fits between the bands, whose middles lie at 465 and 678.
        string face = happy
            ? HappyEyes(318, 402, 540, 13) + Cheeks(286, 434, 578, 22, 12) + Laugh(360, 572, 32, 32)
            : Eyes(318, 402, 540, 13) + Smile(360, 584, 16, 7);
        return body + bands + outline + shine + mouth + face;
    }

    /// <summary>
    /// The rim comes last and spans 878 to 904, so a basket drawn after the ropes hides their lower
    /// bends at 888.
    /// </summary>
    static string Basket() =>
        Rect(292, 888, 136, 96, Brown, Ink, Bold, rx: 12)
        + Line("M 316 912 L 316 968 M 360 912 L 360 968 M 404 912 L 404 968", "#8e5f3c", Mid)
        + Rect(280, 878, 160, 26, Tan, Ink, Mid, rx: 10);

    /// <summary>
    /// The underscore keeps the method from hiding the Sky that it passes to Card.
    /// </summary>
    static string Sky_(int dots) => Card(Sky) + Dots(dots) + FlatCloud(150, 990, 1.1f, 0.95f) + FlatCloud(570, 1010, 0.9f, 0.95f);

    static LevelDesign Ropes()
    {
        var d = new LevelDesign { subject = "hot air balloon", variant = "ropes", title = "a hot air balloon missing the ropes to its basket", difficulty = 2, offset = new(360, 620) };
        d.before.Add(Piece.Image(Sky_(0), FlatCloud(590, 300, 0.7f, 0.95f), Gull(110, 760, 22, 14), Gull(150, 800, 22, 14)));
        d.before.Add(Piece.Image(Balloon(Red, Yellow, true, false), Basket()));
        // The inner checks fall near the two bends at the basket: measured along straight
        // segments, the first comes after about 151 of 621 units, or 0.24.
        d.parts.Add(new PartDesign(ropesPath, [0f, 0.23f, 0.77f, 1f], Ink, 7));
        d.after.Add(Piece.Image(Sky_(0)));
        d.after.Add(Piece.Anim("sway", new(590, 300), FlatCloud(590, 300, 0.7f, 0.95f)));
        // Balloon, ropes and basket share one piece so that they move as one.
        d.after.Add(Piece.Anim("bob", new(360, 620), Balloon(Red, Yellow, true, true), Line(ropesPath, Ink, 7), Basket()));
        d.after.Add(Piece.Anim("bob", null, Gull(110, 760, 22, 14), Gull(150, 800, 22, 14), Gull(600, 700, 22, 14)));
        d.after.Add(Sparkles((120, 330, 24), (620, 520, 20), (110, 600, 18)));
        return d;
    }

    static LevelDesign Stripes()
    {
        var d = new LevelDesign { subject = "hot air balloon", variant = "stripes", title = "a hot air balloon missing its stripes", difficulty = 2, offset = new(360, 620) };
        d.before.Add(Piece.Image(Sky_(2), FlatCloud(130, 300, 0.8f, 0.95f)));
        d.before.Add(Piece.Image(Balloon(Teal, Yellow, false, false), Line(ropesPath, Ink, 7), Basket()));
        d.parts.Add(new PartDesign(stripe1, [0f, 0.5f, 1f], Yellow, 24));
        d.parts.Add(new PartDesign(stripe2, [0f, 0.5f, 1f], Pink, 24));
        d.after.Add(Piece.Image(Sky_(2), FlatCloud(130, 300, 0.8f, 0.95f)));
        // Balloon takes a single band colour, so it is asked for no stripes and the yellow and
        // pink bands are laid on separately. The outline must then be drawn once more to cover
        // their ends.
        d.after.Add(Piece.Anim("bob", new(360, 620), Balloon(Teal, Yellow, false, true), Band(stripe1, Yellow), Band(stripe2, Pink),
            Path(envelope, "none", Ink, Bold), Line(ropesPath, Ink, 7), Basket()));
        d.after.Add(Piece.Anim("pulse", null, Heart(600, 330, 22), Heart(630, 420, 14), Heart(96, 560, 16)));
        return d;
    }
}

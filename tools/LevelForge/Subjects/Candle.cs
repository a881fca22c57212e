/*
 * Draws two candle puzzles as SVG text: one lacks the flame, the other the wax drips and the ring
 * handle. The static paths serve both as strokes to draw and as finished art, so a change to one
 * moves both. Holder and Body take flags that leave out the missing pieces for the before picture
 * and put them back for the after picture. Levels hands out the two designs in order, built as the
 * caller asks for them.
 */
using System.Numerics;
using Scrivolo.LevelForge.Design;
using static Scrivolo.LevelForge.Design.Kit;
using static Scrivolo.LevelForge.Design.Shapes;
using static Scrivolo.LevelForge.Design.Svg;

namespace Scrivolo.LevelForge.Subjects;

/// <summary>A fat smiling candle on a dish holder with a ring handle.</summary>
public sealed class Candle : ISubject
{
    public string Name => "candle";

    const string Wax = "#fff1f5", Dish = "#f2b84b";

    public IEnumerable<LevelDesign> Levels()
    {
        yield return Flame();
        yield return Drip();
    }

    // The flame as a teardrop loop from the wick top, up the right side to the tip and back down the left.
    static readonly string flamePath = PathBuilder.Smooth([P(360, 530), P(408, 498), P(420, 440), P(398, 380), P(360, 326), P(322, 380), P(300, 440), P(312, 498), P(360, 530)]);

    /// <summary>
    /// The line hangs from the left rim to the right with two long drips, whose tips are at (310,
    /// 690) and (388, 712). Measured along straight lines between the points, the tips come about
    /// 0.22 and 0.71 of the way, close to the 0.25 and 0.72 checked in Drip.
    /// </summary>
    static readonly string dripPath = PathBuilder.Smooth([P(282, 592), P(298, 602), P(310, 690), P(326, 606), P(348, 614), P(372, 612), P(388, 712), P(404, 608), P(424, 600), P(438, 592)]);

    static readonly string ringPath = PathBuilder.Smooth(Circle(new Vector2(566, 872), 44, 180, true));

    static string FlameArt() =>
        Path(flamePath + " Z", Orange, Ink, Mid) + Path("M 360 512 Q 388 490 384 452 Q 378 420 360 396 Q 342 420 336 452 Q 332 490 360 512 Z", Yellow);

    /// <summary>
    /// The ring is painted before the dish so that the dish covers the place where they overlap.
    /// </summary>
    static string Holder(bool ring) =>
        (ring ? Thick(ringPath, Dish, 14) : "")
        + Ellipse(360, 900, 190, 40, Dish, Ink, Bold) + Ellipse(360, 892, 120, 20, "#e29f2f");

    /// <summary>
    /// With drips on, the open drip line ends at (438, 592); the added corners at y 570 take it
    /// back above its start and close it into a fillable patch. Those corners must keep the x
    /// values of the path's ends, 438 and 282. The wick's upper end at 528 overlaps the flame's
    /// base at 530.
    /// </summary>
    static string Body(bool happy, bool drips) =>
        Path("M 280 560 L 280 880 Q 280 900 300 900 L 420 900 Q 440 900 440 880 L 440 560 Z", Pink, Ink, Bold)
        + Ellipse(360, 560, 80, 18, Wax, Ink, Mid)
        + Kit.Shine("M 300 640 L 300 840", 12, 0.5f)
        + (drips ? Path(dripPath + " L 438 570 L 282 570 Z", Wax, Ink, Mid) : "")
        + Line("M 360 544 L 360 528", Ink, Mid)
        + (happy ? HappyEyes(325, 395, 760, 12) + Cheeks(302, 418, 798, 15, 9) + Laugh(360, 792, 24, 26)
                 : Eyes(325, 395, 760, 12) + Smile(360, 800, 13, 5));

    static LevelDesign Flame()
    {
        var d = new LevelDesign { subject = "candle", variant = "flame", title = "a candle missing its flame", difficulty = 2, sound = "sparkle", offset = new(360, 620) };
        d.before.Add(Piece.Image(Card(Lilac), Dots(3)));
        d.before.Add(Piece.Image(Holder(true), Body(false, false)));
        // The flame is a closed loop: its end check would sit on its start, so the last check comes just before.
        d.parts.Add(new PartDesign(flamePath, [0f, 0.3f, 0.6f, 0.86f], Orange, 14));
        d.after.Add(Piece.Image(Card(Lilac), Dots(3)));
        // The glow is added before the holder and body, so it lies behind the candle, while the
        // flame comes last and covers the wick's tip.
        d.after.Add(Piece.Anim("pulse", new(360, 440), Circle(360, 440, 190, Lemon, opacity: 0.55f), Circle(360, 440, 130, Yellow, opacity: 0.35f)));
        d.after.Add(Piece.Image(Holder(true), Body(true, false)));
        d.after.Add(Piece.Anim("sway", new(360, 530), FlameArt()));
        d.after.Add(Sparkles((150, 380, 24), (580, 360, 28), (590, 640, 20), (130, 660, 22)));
        return d;
    }

    static LevelDesign Drip()
    {
        var d = new LevelDesign { subject = "candle", variant = "drip", title = "a candle missing its wax drips and ring handle", difficulty = 2, offset = new(380, 620) };
        d.before.Add(Piece.Image(Card(Sky), Dots(1)));
        // This candle is already lit, since the flame is not among the strokes to draw here.
        d.before.Add(Piece.Image(Holder(false), Body(false, false), FlameArt()));
        // The drips hang close side by side, so their draw box is kept narrow.
        d.parts.Add(new PartDesign(dripPath, [0f, 0.25f, 0.72f, 1f], Wax, 12) { radius = 24 });
        // The ring is a closed loop like the flame, so its last check also stops short of the
        // start.
        d.parts.Add(new PartDesign(ringPath, [0f, 0.3f, 0.6f, 0.86f], Dish, 14));
        d.after.Add(Piece.Image(Card(Sky), Dots(1)));
        d.after.Add(Piece.Anim("pulse", new(360, 440), Circle(360, 440, 170, Lemon, opacity: 0.6f)));
        d.after.Add(Piece.Image(Holder(true), Body(true, true)));
        d.after.Add(Piece.Anim("sway", new(360, 530), FlameArt()));
        d.after.Add(Piece.Anim("bob", null, Heart(150, 420, 26), Heart(580, 400, 22, Pink)));
        return d;
    }
}

/*
 * Builds two sailboat levels, one missing the main sail, the other the front sail and a wave. Each
 * method fills a before scene, the parts to be drawn and an after scene, adding pieces from back
 * to front: card, boat, water. Small helpers return markup for single bits of the boat, and their
 * flags switch between a calm and a happy look, so both scenes share one geometry. The sail and
 * wave paths serve both as parts and in the finished art, which keeps the two in step when a path
 * is edited.
 */
using System.Numerics;
using Scrivolo.LevelForge.Design;
using static Scrivolo.LevelForge.Design.Kit;
using static Scrivolo.LevelForge.Design.Shapes;
using static Scrivolo.LevelForge.Design.Svg;

namespace Scrivolo.LevelForge.Subjects;

/// <summary>A little sailboat with a tall mast, floating on the sea.</summary>
public sealed class Sailboat : ISubject
{
    public string Name => "sailboat";

    const string Sea = "#7cc4f5", SeaDeep = "#5aa9e6", Wood = "#b9835a";

    public IEnumerable<LevelDesign> Levels()
    {
        yield return SailLevel();
        yield return JibAndWave();
    }

    // The main sail as a V: from the mast top down its curved edge to the boom's end, then back along the boom.
    static readonly string sailPath = "M 374 330 Q 470 500 568 712 L 376 712";
    // The front sail: from high on the mast down to the bow, then back along the deck to the mast.
    static readonly string jibPath = "M 346 352 Q 300 560 190 744 L 346 744";
    /// <summary>
    /// Three half-waves cross from x 90 to x 630, so the turning points fall at 1/6, 3/6 and 5/6 of
    /// the way, the same fractions JibAndWave gives this part as checks. Change 1.5 and those must
    /// change too.
    /// </summary>
    static readonly string wavePath = PathBuilder.Smooth(Wave(new Vector2(90, 982), new Vector2(630, 982), 58, 1.5f, 10));

    static string Hull(string color, bool happy)
    {
        string hull = Path("M 140 760 L 584 760 Q 556 864 470 866 L 256 866 Q 170 864 140 760 Z", color, Ink, Bold);
        string stripe = Line("M 158 800 L 566 800", White, 10, 0.9f);
        string face = happy
            ? HappyEyes(318, 402, 828, 9, 5) + Cheeks(292, 428, 846, 14, 8) + Smile(360, 836, 16, 9, 5)
            : Eyes(318, 402, 826, 9) + Smile(360, 840, 12, 5, 5);
        return hull + stripe + face;
    }

    static string Mast() =>
        Rect(352, 300, 16, 464, Wood, Ink, Mid, rx: 6) + Path("M 368 306 L 430 326 L 368 346 Z", Red, Ink, Fine) + Circle(360, 298, 9, Yellow, Ink, Fine);

    static string Boom() => Rect(356, 708, 220, 14, Wood, Ink, Fine + 1, rx: 7);

    /// <summary>
    /// The path comes in open, as the part needs it; the added Z closes it along the mast so that
    /// it can be filled. The stripe has its own fixed points, so a reshaped sail needs a new
    /// stripe.
    /// </summary>
    static string Sail(string path, string fill, string stripe) =>
        Path(path + " Z", fill, Ink, Bold) + Line(stripe, "#ffb3c6", 14, 0.8f);

    static string MainSail() => Sail(sailPath, White, "M 394 620 L 520 620");
    static string Jib() => Sail(jibPath, Cream, "M 232 660 L 334 660");

    static string Water(bool lines) =>
        Ground(Sea, 852, 16)
        + (lines ? Ground(SeaDeep, 1010, 8) + Line("M 110 900 Q 140 886 170 900", White, Mid, 0.8f) + Line("M 540 930 Q 570 916 600 930", White, Mid, 0.8f) : "");

    static string Sun(bool happy) =>
        Circle(150, 330, 56, Yellow, Ink, Mid) + (happy ? HappyEyes(132, 168, 326, 7, 4) + Smile(150, 346, 12, 5, 4) : Eyes(132, 168, 324, 6) + Smile(150, 348, 10, 4, 4));

    static LevelDesign SailLevel()
    {
        var d = new LevelDesign { subject = "sailboat", variant = "sail", title = "a sailboat missing its sail", difficulty = 1, offset = new(360, 640) };
        d.before.Add(Piece.Image(Card(Sky), Dots(1), Sun(false), Gull(560, 420)));
        d.before.Add(Piece.Image(Mast(), Boom(), Jib(), Hull(Red, false)));
        d.before.Add(Piece.Image(Water(true)));
        // The middle check sits on the corner at the boom's end: the curve down is about 429 long
        // and the boom edge 192, and 429 / 621 is 0.69.
        d.parts.Add(new PartDesign(sailPath, [0f, 0.69f, 1f], Ink, 9));
        d.after.Add(Piece.Image(Card(Sky), Dots(1), Sun(true)));
        d.after.Add(Piece.Anim("bob", null, Gull(560, 420), Gull(610, 470)));
        // Mast, sails and hull share one piece so that they move as a unit. The point (360, 866)
        // is the middle of the hull's lowest edge, and the water added next covers the hull below
        // about y 852.
        d.after.Add(Piece.Anim("sway", new(360, 866), Mast(), Boom(), MainSail(), Jib(), Hull(Red, true)));
        d.after.Add(Piece.Image(Water(true)));
        d.after.Add(Sparkles((600, 320, 22), (110, 560, 20), (620, 620, 18)));
        return d;
    }

    static LevelDesign JibAndWave()
    {
        var d = new LevelDesign { subject = "sailboat", variant = "jib-wave", title = "a sailboat missing its front sail and a wave", difficulty = 2, sound = "splash", offset = new(360, 640) };
        d.before.Add(Piece.Image(Card(Peach), Dots(2), Gull(560, 400)));
        d.before.Add(Piece.Image(Mast(), Boom(), MainSail(), Hull(Blue, false)));
        d.before.Add(Piece.Image(Water(false)));
        d.parts.Add(new PartDesign(jibPath, [0f, 0.72f, 1f], Ink, 9));
        d.parts.Add(new PartDesign(wavePath, [0f, 1f / 6, 0.5f, 5f / 6, 1f], White, 14));
        d.after.Add(Piece.Image(Card(Peach), Dots(2)));
        d.after.Add(Piece.Anim("bob", null, Gull(560, 400), Gull(140, 460)));
        d.after.Add(Piece.Anim("sway", new(360, 866), Mast(), Boom(), MainSail(), Jib(), Hull(Blue, true)));
        d.after.Add(Piece.Image(Water(false)));
        // White 16 wide over blue 30 wide leaves a rim of 7 on either side of the wave.
        d.after.Add(Piece.Anim("bob", null, Line(wavePath, SeaDeep, 30), Line(wavePath, White, 16)));
        d.after.Add(Sparkles((600, 300, 22), (120, 320, 26), (620, 600, 16)));
        return d;
    }
}

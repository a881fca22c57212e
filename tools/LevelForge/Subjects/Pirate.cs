/*
 * Builds two drawing puzzles about a pirate, each with a picture that lacks something, the strokes
 * that supply it, and a finished picture. Levels yields the hook level first, then the one with
 * the eye patch band and earring. The helpers return SVG fragments in fixed page coordinates, and
 * the level methods stack them so that later art covers earlier art. A missing item's stroke and
 * its finished art share the same path or centre, which keeps them aligned.
 */
using System.Numerics;
using Scrivolo.LevelForge.Design;
using static Scrivolo.LevelForge.Design.Kit;
using static Scrivolo.LevelForge.Design.Num;
using static Scrivolo.LevelForge.Design.Shapes;
using static Scrivolo.LevelForge.Design.Svg;

namespace Scrivolo.LevelForge.Subjects;

/// <summary>A jolly pirate by the sea: red bandana, eye patch, gold earring, striped shirt and a hook.</summary>
public sealed class Pirate : ISubject
{
    public string Name => "pirate";

    const string Skin = "#f7cba4", Bandana = Red, Sea = Blue, Hook = "#d5d9e3", Gold = Yellow, Stubble = "#8a5a3b";

    public IEnumerable<LevelDesign> Levels()
    {
        yield return HookLevel();
        yield return PatchAndEarring();
    }

    /// <summary>
    /// Only the ears and the head circle follow this point. The eyes, beard, patch and bandana have
    /// their own page coordinates, so moving the head means moving those too.
    /// </summary>
    static readonly Vector2 head = new(340, 560);
    const float headR = 165;

    static string SeaScene(string card) =>
        Card(card) + Kit.Sea(Sea)
        + Circle(590, 330, 46, Yellow, Ink, Mid);

    static string Waves(float y) =>
        Line($"M 70 {F(y)} Q 95 {F(y - 16)} 120 {F(y)} Q 145 {F(y - 16)} 170 {F(y)}", White, Mid, 0.8f)
        + Line($"M 560 {F(y + 30)} Q 585 {F(y + 14)} 610 {F(y + 30)} Q 635 {F(y + 14)} 660 {F(y + 30)}", White, Mid, 0.8f);

    /// <summary>
    /// The outline is drawn again, unfilled, after the stripes, because the stripe ends reach the
    /// side edges and would otherwise cover part of the ink.
    /// </summary>
    static string Shirt() =>
        Path("M 170 1070 L 178 820 Q 190 740 290 730 L 390 730 Q 490 740 502 820 L 510 1070 Z", White, Ink, Bold)
        + Line("M 180 800 L 500 800 M 177 860 L 503 860 M 176 920 L 504 920 M 175 980 L 505 980 M 174 1040 L 506 1040", Sea, 16)
        + Path("M 170 1070 L 178 820 Q 190 740 290 730 L 390 730 Q 490 740 502 820 L 510 1070", "none", Ink, Bold);

    static string BandanaArt() =>
        Path("M 168 520 C 160 330 520 330 512 520 Q 340 420 168 520 Z", Bandana, Ink, Bold)
        + Circle(260, 440, 8, White) + Circle(340, 400, 8, White) + Circle(420, 440, 8, White) + Circle(300, 380, 6, White) + Circle(390, 380, 6, White)
        + Path("M 178 470 Q 120 440 110 470 Q 128 496 176 492 Z", Bandana, Ink, Mid)
        + Path("M 176 488 Q 130 520 118 560 Q 150 560 184 506 Z", Bandana, Ink, Mid);

    /// <summary>
    /// The ears go first so that the head circle covers their inner halves. The patch flag swaps
    /// the right eye for a dark ellipse; happy changes only the left eye, the cheeks and the mouth.
    /// </summary>
    static string Face(bool happy, bool patch) =>
        Circle(head.X - headR * 0.98f, head.Y + 14, 28, Skin, Ink, Bold) + Circle(head.X + headR * 0.98f, head.Y + 14, 28, Skin, Ink, Bold)
        + Circle(head.X, head.Y, headR, Skin, Ink, Bold)
        + Path("M 200 600 Q 340 760 480 600 Q 470 700 340 724 Q 210 700 200 600 Z", Stubble, opacity: 0.25f)
        + (happy ? HappyEye(280, 548, 15) + Cheeks(240, 450, 610, 22, 12) : Eye(280, 545, 14) + Cheeks(240, 450, 615, 20, 11))
        + (patch ? Ellipse(405, 548, 36, 30, Ink) : Eye(405, 545, 14))
        + Circle(342, 600, 20, "#f4a987", Ink, Mid)
        + Path("M 340 630 Q 300 612 268 632 Q 250 648 236 628 Q 248 676 296 664 Q 326 656 340 646 Q 354 656 384 664 Q 432 676 444 628 Q 430 648 412 632 Q 380 612 340 630 Z", Stubble, Ink, Mid)
        + (happy ? Laugh(340, 672, 34, 36) : Kit.Smile(340, 684, 22, 6));

    // ---- a pirate missing his hook --------------------------------------------------------------------

    static List<Vector2> HookPoints()
    {
        // The shank rises at x 626, which is the arc's centre 570 plus its radius 56, so it runs
        // straight into the bend. With y pointing down, going from 0 to -180 degrees passes over
        // the top and ends at x 514, and the last point then drops to the tip.
        var list = new List<Vector2> { P(626, 742), P(626, 670) };
        list.AddRange(Arc(new Vector2(570, 650), 56, 0, -180, 15));
        list.Add(P(517, 692));
        return list;
    }

    static string HookPath() => PathBuilder.Smooth(HookPoints(), 0.6f);

    static string Arm() =>
        Line("M 470 800 Q 622 850 626 770", Ink, 58) + Line("M 470 800 Q 622 850 626 770", White, 42)
        + Line("M 512 800 L 512 848 M 560 808 L 560 852", Sea, 12)
        + Rect(592, 742, 68, 34, Stubble, Ink, Mid, rx: 10);

    static string HookArt() => Line(HookPath(), Ink, 30) + Line(HookPath(), Hook, 16) + Line("M 634 736 L 634 690", White, 5, 0.7f);

    static LevelDesign HookLevel()
    {
        var d = new LevelDesign { subject = "pirate", variant = "hook", title = "a pirate missing his hook", difficulty = 1, sound = "splash", offset = new(360, 620) };
        d.before.Add(Piece.Image(SeaScene(Sky), Waves(960)));
        // The strap lies between the face and the bandana, so the cloth covers its upper end. It
        // is written out here, so changing BandPath does not move it in this level.
        d.before.Add(Piece.Image(Shirt(), Face(false, true), Line("M 225 482 L 505 612", Ink, 7), BandanaArt(), Arm()));
        d.parts.Add(new PartDesign(HookPath(), [0f, 0.55f, 1f], Hook, 16));
        d.after.Add(Piece.Image(SeaScene(Sky)));
        d.after.Add(Piece.Anim("bob", null, Waves(960)));
        d.after.Add(Piece.Image(Shirt(), Face(true, true), Line("M 225 482 L 505 612", Ink, 7), BandanaArt(), Arm()));
        d.after.Add(Piece.Anim("sway", new(626, 760), HookArt()));
        d.after.Add(Sparkles((110, 320, 24), (470, 270, 18), (640, 560, 20)));
        return d;
    }

    // ---- a pirate missing his eye patch's band and his gold earring -----------------------------------

    const string BandPath = "M 225 482 L 505 612";
    /// <summary>
    /// Centre of the earring for the finished ring, the stroke and the sway point. The ring's top,
    /// 38 higher at y 606, sits just below the left ear, whose circle ends at 602.
    /// </summary>
    static readonly Vector2 ringC = new(172, 644);

    static string Earring() => Circle(ringC.X, ringC.Y, 38, "none", Ink, 22) + Circle(ringC.X, ringC.Y, 38, "none", Gold, 12);

    static LevelDesign PatchAndEarring()
    {
        var d = new LevelDesign { subject = "pirate", variant = "patch", title = "a pirate missing his eye patch band and his earring", difficulty = 2, offset = new(360, 620) };
        d.before.Add(Piece.Image(SeaScene(Lemon), Waves(960)));
        d.before.Add(Piece.Image(Shirt(), Face(false, true), BandanaArt(), Arm(), HookArt()));
        d.parts.Add(new PartDesign(BandPath, [0f, 1f], Ink, 8));
        d.parts.Add(new PartDesign(PathBuilder.Smooth(Shapes.Circle(ringC, 38, -90)), [0f, 0.33f, 0.6f, 0.85f, 1f], Gold, 12));
        d.after.Add(Piece.Image(SeaScene(Lemon), Waves(960)));
        d.after.Add(Piece.Image(Shirt(), Face(true, true), Line(BandPath, Ink, 8), BandanaArt(), Arm(), HookArt()));
        d.after.Add(Piece.Anim("sway", new(ringC.X, ringC.Y - 38), Earring(), Twinkle(ringC.X - 44, ringC.Y + 30, 14)));
        d.after.Add(Piece.Anim("pulse", null, Twinkle(120, 320, 22), Star(470, 270, 18), Twinkle(640, 560, 20)));
        return d;
    }
}

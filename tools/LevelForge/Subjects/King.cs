/*
 * Describes a king as two levels, one missing the points of his crown and one his beard and the
 * staff of his sceptre. Small methods return the SVG text for each feature, and the two level
 * methods stack them into before and after pictures, leaving out what the player is to draw. The
 * crown points, the beard's edge and the staff each have one source, used for the stroke and the
 * finished art. Stacking order matters throughout, as later art covers earlier art.
 */
using System.Numerics;
using Scrivolo.LevelForge.Design;
using static Scrivolo.LevelForge.Design.Kit;
using static Scrivolo.LevelForge.Design.Shapes;
using static Scrivolo.LevelForge.Design.Svg;

namespace Scrivolo.LevelForge.Subjects;

/// <summary>A jolly king with a golden crown, a big white beard, a red robe and a sceptre.</summary>
public sealed class King : ISubject
{
    public string Name => "king";

    const string Skin = "#ffd6b3", Gold = Yellow, Robe = Red, Beard = "#ffffff", Gem = Blue;

    public IEnumerable<LevelDesign> Levels()
    {
        yield return Crown();
        yield return BeardAndSceptre();
    }

    /// <summary>
    /// Only the ears and the face disc follow these values. Eyes, cheeks, nose, beard and crown
    /// have coordinates of their own, so moving the head means moving those as well.
    /// </summary>
    static readonly Vector2 head = new(360, 560);
    const float headR = 150;

    /// <summary>
    /// The underscore avoids a clash with the colour constant Robe, as a class cannot hold a
    /// constant and a method of the same name.
    /// </summary>
    static string Robe_() =>
        Path("M 150 1070 L 160 820 Q 170 720 290 700 L 430 700 Q 550 720 560 820 L 570 1070 Z", Robe, Ink, Bold)
        + Path("M 300 700 L 330 1070 L 390 1070 L 420 700 Z", "#ffffff", Ink, Mid)
        + Circle(345, 800, 7, Ink) + Circle(372, 880, 7, Ink) + Circle(352, 960, 7, Ink) + Circle(380, 1030, 7, Ink);

    /// <summary>
    /// The sleeve is one path stroked twice, 28 of colour over 44 of ink, leaving an 8 unit
    /// outline. The fist is centred on x 596, the line of the sceptre.
    /// </summary>
    static string Hand() => Line("M 530 760 Q 548 830 586 834", Ink, 44) + Line("M 530 760 Q 548 830 586 834", Robe, 28) + Circle(596, 830, 30, Skin, Ink, Bold);

    static string Face(bool happy) =>
        Circle(head.X - headR * 0.98f, head.Y + 10, 28, Skin, Ink, Bold) + Circle(head.X + headR * 0.98f, head.Y + 10, 28, Skin, Ink, Bold)
        + Circle(head.X, head.Y, headR, Skin, Ink, Bold)
        + (happy ? HappyEyes(305, 415, 540, 14) + Cheeks(270, 450, 600, 22, 12) : Eyes(305, 415, 535, 13))
        + Circle(360, 595, 22, "#ffb89a", Ink, Mid);

    static string Moustache() =>
        Path("M 360 628 Q 320 600 280 620 Q 250 640 238 620 Q 250 672 300 660 Q 340 652 360 640 Q 380 652 420 660 Q 470 672 482 620 Q 470 640 440 620 Q 400 600 360 628 Z",
            Beard, Ink, Mid);

    // ---- the crown's zigzag -----------------------------------------------------------------------------

    static readonly Vector2[] crownTop = [P(222, 432), P(262, 322), P(311, 404), P(360, 300), P(409, 404), P(458, 322), P(498, 432)];

    /// <summary>
    /// Has to be drawn after CrownPoints: it starts at 420 and so hides the straight base of the
    /// points at 432.
    /// </summary>
    static string CrownBand() =>
        Rect(214, 420, 292, 64, Gold, Ink, Bold, rx: 12)
        + Circle(290, 452, 13, Gem, Ink, Fine) + Circle(360, 452, 15, Red, Ink, Fine) + Circle(430, 452, 13, Gem, Ink, Fine);

    static string CrownPoints() =>
        Polygon(crownTop, Gold, Ink, Bold)
        + Circle(262, 322, 14, Red, Ink, Mid) + Circle(360, 300, 16, Gem, Ink, Mid) + Circle(458, 322, 14, Red, Ink, Mid);

    /// <summary>
    /// Continues the open wavy edge with a curve back to the left cheek, which forms the beard's
    /// upper border and dips to (600 + 2 * 700 + 600) / 4 = 650 in the middle. BeardPath must
    /// therefore stay unclosed.
    /// </summary>
    static string Beard_(float y0 = 0) => Path(BeardPath() + " Q 360 700 210 600 Z", Beard, Ink, Bold);

    static LevelDesign Crown()
    {
        var d = new LevelDesign { subject = "king", variant = "crown", title = "a king whose crown has lost its points", difficulty = 2, sound = "tada", offset = new(360, 620) };
        d.before.Add(Piece.Image(Card(Lilac), Dots(3)));
        d.before.Add(Piece.Image(Robe_(), Hand(), SceptreArt()));
        d.before.Add(Piece.Image(Face(false), Beard_(), Moustache(), Kit.Smile(360, 680, 22, 6), CrownBand()));
        // The inner checks are the three tips, so a stroke that cuts them off misses. The first
        // tip comes after about 117 of 655 units, or 0.18.
        d.parts.Add(new PartDesign(PathBuilder.Through(crownTop), [0f, 0.18f, 0.5f, 0.82f, 1f], Gold, 14));
        d.after.Add(Piece.Image(Card(Lilac), Dots(3)));
        d.after.Add(Piece.Image(Robe_(), Hand(), SceptreArt()));
        d.after.Add(Piece.Anim("sway", new(360, 700), Face(true), Beard_(), Moustache(), Laugh(360, 676, 30, 34), CrownPoints(), CrownBand()));
        d.after.Add(Sparkles((130, 300, 30), (600, 300, 26), (110, 600, 18), (630, 520, 20)));
        return d;
    }

    // ---- the beard's wavy edge and the sceptre --------------------------------------------------------

    static List<Vector2> BeardPoints()
    {
        var list = new List<Vector2>();
        for (int i = 0; i <= 56; i++)
        {
            float t = i / 56f;
            float a = MathF.PI * (1 - t); // from the left cheek round the bottom to the right
            // Seven half waves, eight steps each, swell and shrink the ellipse by 7 percent. The
            // sine is zero at both ends, so the edge meets the cheeks at 212 and 508; at i = 28 it
            // is -1, which puts the lowest middle point at 600 + 250 * 0.93 = 832.5.
            float bump = 1 + 0.07f * MathF.Sin(t * 7 * MathF.PI);
            list.Add(new Vector2(360 + MathF.Cos(a) * 148 * bump, 600 + MathF.Sin(a) * 250 * bump));
        }
        return list;
    }

    static string BeardPath() => PathBuilder.Smooth(BeardPoints());

    /// <summary>
    /// Ends at 640, inside the star centred at 604 with radius 40, so no gap shows below it.
    /// </summary>
    const string SceptrePath = "M 596 1010 L 596 640";

    static string SceptreTop() => Star(596, 604, 40, Gold, Mid);

    /// <summary>
    /// The hand comes last so that it closes over the staff.
    /// </summary>
    static string SceptreArt() => Thick(SceptrePath, Gold, 14) + SceptreTop() + Hand();

    static LevelDesign BeardAndSceptre()
    {
        var d = new LevelDesign { subject = "king", variant = "beard", title = "a king missing his beard and his sceptre", difficulty = 2, offset = new(360, 620) };
        d.before.Add(Piece.Image(Card(Lemon), Dots(1)));
        // The star and the hand stay in the picture and show where the missing staff runs.
        d.before.Add(Piece.Image(Robe_(), SceptreTop(), Hand()));
        d.before.Add(Piece.Image(Face(false), Moustache(), Kit.Smile(360, 672, 22, 6), CrownPoints(), CrownBand()));
        d.parts.Add(new PartDesign(BeardPath(), [0f, 0.25f, 0.5f, 0.75f, 1f], Ink, 9));
        d.parts.Add(new PartDesign(SceptrePath, [0f, 1f], Gold, 16));
        d.after.Add(Piece.Image(Card(Lemon), Dots(1)));
        // The hand is left out here because SceptreArt brings it along in the next piece, where it
        // sways with the staff about the fist's centre.
        d.after.Add(Piece.Image(Robe_()));
        d.after.Add(Piece.Anim("sway", new(596, 830), SceptreArt()));
        d.after.Add(Piece.Anim("bob", new(360, 600), Face(true), Beard_(), Moustache(), Laugh(360, 676, 30, 34), CrownPoints(), CrownBand()));
        d.after.Add(Sparkles((120, 320, 26), (560, 280, 22), (110, 760, 20)));
        return d;
    }
}

/*
 * Builds two fish levels, one without the tail fin and one without the spiky fin and the bubble
 * trail. The fish's coordinates are written around home, and an AnimalPlace maps them to where a
 * level wants them: Tail leaves the fish at home, Reef shifts and shrinks it. Reef maps the fin's
 * points itself for the part, but lets Wrap place the finished art, which must then be drawn with
 * the home placement or it would be moved twice.
 */
using System.Numerics;
using Scrivolo.LevelForge.Design;
using static Scrivolo.LevelForge.Design.Kit;
using static Scrivolo.LevelForge.Design.Shapes;
using static Scrivolo.LevelForge.Design.Svg;
using static Scrivolo.LevelForge.Subjects.AnimalArt;

namespace Scrivolo.LevelForge.Subjects;

/// <summary>A round yellow fish with orange stripes swimming left over the sand, its fins spiky.</summary>
public sealed class Fish : ISubject
{
    public string Name => "fish";

    const string Body = Yellow, Band = Orange, Fin = "#ff8a3d", Sea = "#cdeaff", Sandy = "#f3dfb1", Weed = Green;

    // The fish is drawn around its body's centre.
    static readonly Vector2 home = new(320, 620);
    const float rx = 180, ry = 125;

    static readonly Vector2[] tailPoints = [P(640, 488), P(492, 620), P(640, 752)];
    static readonly Vector2[] finPoints = [P(225, 514), P(262, 404), P(312, 482), P(362, 398), P(410, 480), P(448, 530)];

    public IEnumerable<LevelDesign> Levels()
    {
        yield return Tail();
        yield return Reef();
    }

    static string Back(int dots) =>
        Card(Sea) + Dots(dots) + Ground(Sandy, 950, 12)
        + Weed1(110, 960, 170) + Weed1(600, 960, 130)
        + Circle(520, 990, 10, "#e8c98c") + Circle(230, 1010, 7, "#e8c98c");

    static string Weed1(float x, float y, float h) =>
        Thick(PathBuilder.Smooth(Wave(P(x, y), P(x, y - h), 14, 1.5f)), Weed, 14);

    /// <summary>
    /// The points form an open V whose tip at x 492 lies inside the body's right edge at 500, so
    /// the body must be painted later to cover it. The Q curve joins the last point to the first,
    /// pulled in towards x 596 to notch the rear edge.
    /// </summary>
    static string TailArt(AnimalPlace at) =>
        Path(PathBuilder.Through(at.Map(tailPoints)) + $" Q {Num.F(at[P(596, 620)].X)} {Num.F(at[P(596, 620)].Y)} {Num.F(at[tailPoints[0]].X)} {Num.F(at[tailPoints[0]].Y)} Z", Fin, Ink, Bold);

    /// <summary>
    /// The closing curve dips into the body, to about y 541 in home coordinates, and is hidden once
    /// the body is painted on top.
    /// </summary>
    static string FinArt(AnimalPlace at) =>
        Path(PathBuilder.Through(at.Map(finPoints)) + $" Q {Num.F(at[P(336, 560)].X)} {Num.F(at[P(336, 560)].Y)} {Num.F(at[finPoints[0]].X)} {Num.F(at[finPoints[0]].Y)} Z", Fin, Ink, Bold);

    /// <summary>The body with its stripes, side fin and face, at home.</summary>
    static string Fishy(bool happy)
    {
        string Stripe(float x)
        {
            // Half the ellipse's height at x, less 9 to keep the stripe's ends inside the outline.
            // For x = 400: 125 * sqrt(1 - (80 / 180)^2) = 112, so h is about 103. An x more than
            // 180 from home.X would give NaN.
            float h = ry * MathF.Sqrt(1 - MathF.Pow((x - home.X) / rx, 2)) - 9;
            return Line($"M {Num.F(x)} {Num.F(home.Y - h)} Q {Num.F(x + 22)} {Num.F(home.Y)} {Num.F(x)} {Num.F(home.Y + h)}", Band, 22);
        }
        string body = Ellipse(home.X, home.Y, rx, ry, Body, Ink, Bold);
        // The outline is drawn again without a fill so that it lies above the stripes.
        string stripes = Stripe(300) + Stripe(400) + Ellipse(home.X, home.Y, rx, ry, "none", Ink, Bold);
        string side = Path("M 300 650 Q 360 640 380 700 Q 330 710 300 650 Z", Fin, Ink, Mid);
        string shine = Kit.Shine("M 200 545 Q 225 515 265 505", 12, 0.7f);
        string eye = happy
            ? Line("M 196 598 Q 222 566 248 598", Ink, Bold) + Ellipse(214, 640, 18, 10, Blush, opacity: 0.45f)
            : Circle(222, 590, 27, White, Ink, Mid) + Circle(214, 594, 14, Ink) + Circle(209, 588, 5, White);
        string mouth = happy
            ? Path("M 150 648 Q 172 650 186 640 Q 184 676 160 676 Q 146 672 150 648 Z", Ink, Ink, Fine)
            : Line("M 152 652 Q 166 664 182 652", Ink, Mid);
        return body + stripes + side + shine + eye + mouth;
    }

    static LevelDesign Tail()
    {
        var at = AnimalPlace.Home(home);
        string tail = PathBuilder.Through(tailPoints);
        var d = new LevelDesign { subject = "fish", variant = "tail", title = "a fish missing its tail fin", difficulty = 1, sound = "splash", offset = new(380, 620) };
        d.before.Add(Piece.Image(Back(0)));
        d.before.Add(Piece.Image(FinArt(at), Fishy(false)));
        d.before.Add(Piece.Image(Bubbles([(130, 470, 16), (110, 400, 11)])));
        d.parts.Add(new PartDesign(tail, Checks(tail), Fin, 16));
        d.after.Add(Piece.Image(Back(0)));
        d.after.Add(Piece.Anim("bob", home, TailArt(at), FinArt(at), Fishy(true)));
        d.after.Add(Piece.Anim("bob", null, Bubbles([(130, 470, 18), (106, 390, 13), (140, 320, 20), (560, 330, 14), (600, 280, 10)])));
        return d;
    }

    static LevelDesign Reef()
    {
        // Smaller and to the right, so the bubbles have room to rise from its mouth.
        var at = new AnimalPlace(home, new(380, 690), 0.88f);
        string fin = PathBuilder.Through(at.Map(finPoints));
        string trail = PathBuilder.Smooth(Wave(P(222, 694), P(124, 262), -64, 1.5f, 10));
        var d = new LevelDesign { subject = "fish", variant = "bubbles", title = "a fish missing its spiky fin and its trail of bubbles", difficulty = 2, sound = "bubble", offset = new(380, 640) };
        d.before.Add(Piece.Image(Back(1)));
        d.before.Add(Piece.Image(at.Wrap(TailArt(AnimalPlace.Home(home)), Fishy(false))));
        // The inner fractions belong to the two spike tips. Those points go through the same
        // mapping as the fin path; unmapped ones would not lie on it.
        d.parts.Add(new PartDesign(fin, [0f, .. FractionsAt(fin, at[finPoints[1]], at[finPoints[3]]), 1f], Fin, 14));
        d.parts.Add(new PartDesign(trail, Checks(trail), "#8cc8f5", 10));
        var beads = Along(trail, 0.08f, 0.22f, 0.36f, 0.5f, 0.64f, 0.78f, 0.92f);
        d.after.Add(Piece.Image(Back(1)));
        d.after.Add(Piece.Anim("sway", at[P(440, 620)], at.Wrap(TailArt(AnimalPlace.Home(home)), FinArt(AnimalPlace.Home(home)), Fishy(true))));
        // Seven beads spaced 0.14 apart along the trail, with radii growing from 12 to 12 + 6 *
        // 2.6 = 27.6 as they rise from the mouth.
        d.after.Add(Piece.Anim("bob", null, Bubbles(beads.Select((b, i) => (b.X, b.Y, 12f + i * 2.6f)))));
        return d;
    }
}

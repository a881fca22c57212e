/*
 * Builds two snail levels, one missing the spiral on the shell, the other the feelers and the
 * slime trail. The snail is drawn once in its own standing coordinates, with flags that leave out
 * whatever the level asks for. The shell level uses those coordinates directly, while the trail
 * level sends the drawing through an AnimalPlace that shrinks and moves it. Points and markup must
 * go through the same placement there, or the part would no longer match the finished feelers.
 */
using System.Numerics;
using Scrivolo.LevelForge.Design;
using static Scrivolo.LevelForge.Design.Kit;
using static Scrivolo.LevelForge.Design.Shapes;
using static Scrivolo.LevelForge.Design.Svg;
using static Scrivolo.LevelForge.Subjects.AnimalArt;

namespace Scrivolo.LevelForge.Subjects;

/// <summary>A smiling snail with a big pink shell, crawling right over the grass.</summary>
public sealed class Snail : ISubject
{
    public string Name => "snail";

    const string Foot = "#ffdf8f", Shell = Pink, Grass = "#a9d98d", Slime = "#9fd7f7";

    // The snail is drawn standing on y 930, its shell centred at x 290.
    static readonly Vector2 home = new(340, 930);
    static readonly Vector2 shellCentre = new(290, 728);
    const float shellRadius = 165;

    /// <summary>
    /// A single stroke: from one feeler's tip down to the joint at (520, 646) and up to the other
    /// tip. Knobs relies on the tips being the first and last points.
    /// </summary>
    static readonly Vector2[] antennaePoints = [P(462, 496), P(490, 582), P(520, 646), P(552, 584), P(596, 498)];

    public IEnumerable<LevelDesign> Levels()
    {
        yield return ShellLevel();
        yield return Trail();
    }

    /// <summary>
    /// The radius grows from 16 to 136 over 1.75 turns, so neighbouring turns lie 120 / 1.75, about
    /// 68.6, apart. ShellLevel's draw radius of 30 depends on this gap, and the outer end at 136
    /// stays inside the shell's radius of 165.
    /// </summary>
    static string SpiralPath() => PathBuilder.Smooth(Spiral(shellCentre, 16, 136, 1.75f, -90));

    static string Body(bool happy, bool spiral, bool antennae)
    {
        string foot = Path("M 96 930 C 96 900 126 890 166 890 L 420 890 C 446 870 452 830 442 760 C 432 690 470 640 520 640 " +
                           "C 570 640 598 690 590 760 C 582 830 570 880 582 930 Z", Foot, Ink, Bold);
        string shell = Circle(shellCentre.X, shellCentre.Y, shellRadius, Shell, Ink, Bold)
                     + Kit.Shine("M 180 640 Q 208 600 252 588", 14, 0.55f)
                     + (spiral ? Line(SpiralPath(), Ink, Bold) : "");
        string face = happy
            ? HappyEyes(496, 552, 728, 11) + Cheeks(480, 570, 770, 15, 9) + Laugh(524, 770, 22, 24)
            : Eyes(496, 552, 724, 12) + Smile(524, 772, 14, 6);
        string stalks = antennae ? Line(PathBuilder.Smooth(antennaePoints), Ink, Mid) + Knobs() : "";
        // Order matters: the foot covers the joint of the feelers, whose y of 646 is just below
        // the top of the head at 640, and the shell goes last to cover the snail's back.
        return stalks + foot + face + shell;
    }

    static string Knobs() =>
        Circle(antennaePoints[0].X, antennaePoints[0].Y, 15, Foot, Ink, Mid) + Circle(antennaePoints[^1].X, antennaePoints[^1].Y, 15, Foot, Ink, Mid);

    static string Flower(float x, float y, string petal) =>
        string.Concat(Enumerable.Range(0, 5).Select(i =>
        {
            // Five petals 72 degrees apart fill the circle, the first straight up. Their centres
            // are about 31 apart with a radius of 20, so they overlap, and the yellow middle is
            // drawn last to cover where they meet.
            var c = OnCircle(P(x, y), 26, -90 + i * 72);
            return Circle(c.X, c.Y, 20, petal, Ink, Fine);
        })) + Circle(x, y, 16, Yellow, Ink, Fine);

    /// <summary>
    /// The control point 12 to the left at half height bows the middle of the stem 6 to the left.
    /// </summary>
    static string Stem(float x, float top, float bottom) =>
        Line($"M {Num.F(x)} {Num.F(bottom)} Q {Num.F(x - 12)} {Num.F((top + bottom) / 2)} {Num.F(x)} {Num.F(top)}", "#4fa14a", 8);

    static string Back(string card, int dots) => Card(card) + Dots(dots) + Ground(Grass, 925) + Shadow(340, 934, 250);

    static LevelDesign ShellLevel()
    {
        string spiral = SpiralPath();
        var d = new LevelDesign { subject = "snail", variant = "shell", title = "a snail missing the spiral on its shell", difficulty = 3, offset = new(350, 700) };
        d.before.Add(Piece.Image(Back(Leaf, 0), Circle(120, 330, 46, Yellow, Ink, Mid), Stem(150, 990, 1040), Stem(600, 985, 1040), Flower(150, 985, White), Flower(600, 980, Purple)));
        d.before.Add(Piece.Image(Body(false, false, true)));
        // The turns are about 68 apart, so the draw box must stay narrower than half of that.
        d.parts.Add(new PartDesign(spiral, Checks(spiral, 0.45f), Ink, 8) { radius = 30 });
        d.after.Add(Piece.Image(Back(Leaf, 0), Circle(120, 330, 46, Yellow, Ink, Mid), Stem(150, 990, 1040), Stem(600, 985, 1040)));
        // The flowers leave the background piece here so that they can pulse alone; (375, 982) is
        // about midway between their centres.
        d.after.Add(Piece.Anim("pulse", new(375, 982), Flower(150, 985, White), Flower(600, 980, Purple)));
        d.after.Add(Piece.Anim("sway", new(340, 930), Body(true, true, true)));
        d.after.Add(Sparkles((250, 330, 28), (400, 280, 20), (640, 640, 18)));
        return d;
    }

    static LevelDesign Trail()
    {
        // Smaller and to the right, so the shiny trail it left has room behind it.
        var at = new AnimalPlace(home, new(455, 905), 0.74f);
        string antennae = PathBuilder.Smooth(at.Map(antennaePoints));
        string trail = PathBuilder.Smooth(Wave(P(276, 912), P(84, 950), 62, 1f, 12));
        var d = new LevelDesign { subject = "snail", variant = "trail", title = "a snail missing its feelers and its slime trail", difficulty = 2, offset = new(380, 700) };
        // Inside this method the local function hides the class's Back(card, dots). It puts the
        // grass at 880 instead of 925 and the shadow under the smaller snail, and both scenes call
        // it so that their backgrounds match.
        string Back() => Card(Lemon) + Dots(1) + Ground(Grass, 880) + Shadow(455, 908, 190)
                         + Circle(150, 340, 50, Yellow, Ink, Mid) + Circle(470, 330, 34, White, opacity: 0.9f) + Circle(510, 318, 44, White, opacity: 0.9f) + Circle(552, 334, 32, White, opacity: 0.9f);
        d.before.Add(Piece.Image(Back()));
        d.before.Add(Piece.Image(at.Wrap(Body(false, true, false))));
        d.parts.Add(new PartDesign(antennae, Checks(antennae), Ink, 7));
        d.parts.Add(new PartDesign(trail, Checks(trail), Slime, 18));
        d.after.Add(Piece.Image(Back()));
        d.after.Add(Piece.Image(Line(trail, Slime, 26, 0.85f), Kit.Shine(trail, 6, 0.8f)));
        // The feeler path was already mapped into the scene, so only the knobs are wrapped;
        // wrapping the line as well would place it twice. This piece comes before the body, which
        // then covers the joint, and the body is asked for without feelers so that they are not
        // drawn again.
        d.after.Add(Piece.Anim("sway", at[P(520, 646)], Line(antennae, Ink, Mid * 0.8f) + at.Wrap(Knobs())));
        d.after.Add(Piece.Image(at.Wrap(Body(true, true, false))));
        d.after.Add(Sparkles((110, 880, 18), (200, 1010, 22), (290, 880, 14), (560, 420, 26)));
        return d;
    }
}

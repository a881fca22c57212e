/*
 * Draws one puzzle, a side view of a rocking chair without its curved rocker. The rocker is a
 * circular arc, and the legs are computed to end on that same circle, so centre and radius control
 * both. ChairArt leaves the rocker out: Rocker offers it as the stroke to draw, then adds it to
 * the finished chair inside the same swaying group.
 */
using System.Numerics;
using Scrivolo.LevelForge.Design;
using static Scrivolo.LevelForge.Design.Kit;
using static Scrivolo.LevelForge.Design.Shapes;
using static Scrivolo.LevelForge.Design.Svg;

namespace Scrivolo.LevelForge.Subjects;

/// <summary>A wooden rocking chair seen from the side, with a cushion and a smiling backrest.</summary>
public sealed class Chair : ISubject
{
    public string Name => "chair";

    const string Wood = "#c98b5a", Dark = "#a66b40";

    public IEnumerable<LevelDesign> Levels()
    {
        yield return Rocker();
    }

    // The rocker: an arc of a circle of radius 360 about (370, 600), from x 150 to 590, lowest at y 960.
    static readonly Vector2 rockerCentre = new(370, 600);
    const float rockerRadius = 360;
    /// <summary>
    /// Static fields are set in the order they are written, so rockerCentre has to stay above this
    /// line; otherwise the arc would be built about (0, 0).
    /// </summary>
    static readonly string rockerPath = PathBuilder.Smooth(Arc(rockerCentre, rockerRadius, 127.7f, 52.3f, 5));

    /// <summary>
    /// Gives the lower half of the circle at x, which must lie within 360 of the centre or the root
    /// is not a number. For x 234 the offset is -136, so y is 600 + sqrt(129600 - 18496), about
    /// 933.3.
    /// </summary>
    static float RockerY(float x) => rockerCentre.Y + MathF.Sqrt(rockerRadius * rockerRadius - (x - rockerCentre.X) * (x - rockerCentre.X));

    static string ChairArt(bool happy)
    {
        string legs = Thick($"M 232 690 L 234 {Num.F(RockerY(234) - 4)}", Wood, 20) + Thick($"M 470 690 L 474 {Num.F(RockerY(474) - 4)}", Wood, 20);
        string back = Path("M 186 364 Q 182 318 244 316 Q 306 314 308 360 L 318 690 L 216 690 Z", Wood, Ink, Bold)
                    + Line("M 206 420 L 296 414", Dark, Mid) + Line("M 210 600 L 306 596", Dark, Mid);
        string arm = Thick("M 304 552 Q 400 540 486 560", Wood, 18) + Thick("M 466 562 L 470 672", Wood, 16);
        string seat = Rect(196, 668, 310, 34, Wood, Ink, Bold, rx: 12) + Rect(214, 628, 270, 46, Pink, Ink, Bold, rx: 22)
                    + Line("M 300 640 L 300 664", Ink, Fine) + Line("M 400 640 L 400 664", Ink, Fine);
        string face = happy ? HappyEyes(236, 286, 478, 11) + Cheeks(222, 300, 512, 13, 8) + Laugh(262, 508, 20, 22)
                            : Eyes(236, 286, 478, 11) + Smile(262, 516, 12, 5);
        // The seat comes after legs, back and arm, so it hides the leg tops at 690 and the foot of
        // the arm post at 672.
        return legs + back + arm + seat + face;
    }

    static string Room() =>
        Kit.Ground("#cfe6a6", 975, 0) + Ellipse(370, 995, 260, 40, Purple, Ink, Mid) + Ellipse(370, 995, 204, 27, Lilac, "#a784d6", Fine)
        + Ellipse(370, 995, 140, 15, Purple) + Shadow(370, 978, 190, 12);

    static LevelDesign Rocker()
    {
        var d = new LevelDesign { subject = "chair", variant = "rocker", title = "a rocking chair missing its rocker", difficulty = 1, offset = new(360, 640) };
        d.before.Add(Piece.Image(Card(Leaf), Dots(0), Room()));
        d.before.Add(Piece.Image(ChairArt(false)));
        d.parts.Add(new PartDesign(rockerPath, [0f, 0.5f, 1f], Dark, 20));
        d.after.Add(Piece.Image(Card(Leaf), Dots(0), Room()));
        // The anchor is the arc's lowest point, 600 + 360 = 960, where the rocker meets the floor.
        d.after.Add(Piece.Anim("sway", new(370, 960), ChairArt(true), Thick(rockerPath, Dark, 20)));
        d.after.Add(Piece.Anim("bob", null, Heart(560, 400, 24), Heart(600, 320, 16, Pink), Note(130, 300, 22)));
        d.after.Add(Sparkles((120, 560, 22), (610, 620, 26)));
        return d;
    }
}

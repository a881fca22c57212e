/*
 * Builds two drawing puzzles about a rainbow on two clouds: one lacks its outer and inner arcs,
 * the other all three. ArcPath supplies the centre line both for the thin strokes and for the
 * thick finished bands, so a drawn arc lies in the middle of its band. Each level has one centre
 * point that places its arcs and clouds, and a local clouds function that draws the pair with
 * plain or happy faces. Clouds are added after the bands so that they overlap the arcs' feet.
 */
using System.Numerics;
using Scrivolo.LevelForge.Design;
using static Scrivolo.LevelForge.Design.Kit;
using static Scrivolo.LevelForge.Design.Shapes;
using static Scrivolo.LevelForge.Design.Svg;

namespace Scrivolo.LevelForge.Subjects;

/// <summary>A chunky rainbow standing on two smiling clouds.</summary>
public sealed class Rainbow : ISubject
{
    public string Name => "rainbow";

    const string Puff = "#ffffff", Grass = "#9bd27f";
    /// <summary>Each band is this thick when finished, so neighbouring arcs (this far apart) touch.</summary>
    const float Band = 80;

    public IEnumerable<LevelDesign> Levels()
    {
        yield return TwoArcs();
        yield return ThreeArcs();
    }

    /// <summary>An arc over the top from the left foot to the right foot.</summary>
    static string ArcPath(Vector2 c, float r) => PathBuilder.Start(c.X - r, c.Y).A(r, r, 0, false, true, c.X + r, c.Y);

    /// <summary>
    /// The stroke spreads 40 to either side of r. Radii 270, 190 and 110 thus cover 230 to 310, 150
    /// to 230 and 70 to 150, touching without overlap.
    /// </summary>
    static string BandArt(Vector2 c, float r, string colour) => Line(ArcPath(c, r), colour, Band);

    static string Outline(Vector2 c, float rOut, float rIn) => Line(ArcPath(c, rOut), Ink, Bold) + Line(ArcPath(c, rIn), Ink, Bold);

    /// <summary>A cloud (ink rims first, then fills, so one outline goes round it) with an optional face.</summary>
    static string CloudAt(float x, float y, bool happy, float s = 1.25f)
    {
        // Only the puffs and the base grow with s; the face keeps fixed offsets and sizes. At 1.25
        // the middle puff has radius 80 and its centre 27.5 above y.
        var blobs = new (float x, float y, float r)[] { (x - 58 * s, y + 10 * s, 46 * s), (x, y - 22 * s, 64 * s), (x + 60 * s, y + 8 * s, 50 * s) };
        return Blobs(Puff, blobs, (x - 100 * s, y + 4 * s, 200 * s, 60 * s, 30 * s))
             + (happy ? HappyEyes(x - 28, x + 28, y + 16, 9) + Smile(x, y + 40, 13, 6) + Cheeks(x - 56, x + 56, y + 38, 13, 8)
                      : Eyes(x - 26, x + 26, y + 16, 9) + Smile(x, y + 44, 10, 3));
    }

    static LevelDesign TwoArcs()
    {
        var c = new Vector2(360, 800);
        const float rOuter = 270, rMid = 190, rInner = 110;
        string clouds(bool happy) => CloudAt(c.X - rMid, c.Y + 30, happy) + CloudAt(c.X + rMid, c.Y + 30, happy);
        string sunArt = Circle(140, 330, 50, Yellow, Ink, Mid);
        var d = new LevelDesign { subject = "rainbow", variant = "red-blue", title = "a rainbow missing its red and blue arcs", difficulty = 2, offset = new(360, 660) };
        d.before.Add(Piece.Image(Card(Sky), Dots(3), sunArt, Kit.Ground(Grass, 960)));
        // The yellow band is inked at radii 230 and 150, the very edges where the missing bands
        // will meet it.
        d.before.Add(Piece.Image(BandArt(c, rMid, Yellow), Outline(c, rMid + Band / 2, rMid - Band / 2)));
        d.before.Add(Piece.Image(clouds(false)));
        d.parts.Add(new PartDesign(ArcPath(c, rOuter), [0f, 0.5f, 1f], Red, 24));
        d.parts.Add(new PartDesign(ArcPath(c, rInner), [0f, 0.5f, 1f], Blue, 24));
        d.after.Add(Piece.Image(Card(Sky), Dots(3), Kit.Ground(Grass, 960)));
        d.after.Add(Piece.Anim("pulse", new(140, 330), sunArt));
        // Only the outermost edge, 310, and the innermost, 70, are inked once the bands are
        // complete, and the ink goes last so that no band covers it.
        d.after.Add(Piece.Image(BandArt(c, rOuter, Red), BandArt(c, rMid, Yellow), BandArt(c, rInner, Blue), Outline(c, rOuter + Band / 2, rInner - Band / 2)));
        d.after.Add(Piece.Anim("bob", null, clouds(true)));
        d.after.Add(Sparkles((600, 320, 24), (520, 260, 16), (210, 440, 18)));
        return d;
    }

    static LevelDesign ThreeArcs()
    {
        var c = new Vector2(360, 830);
        // Radii and colours pair up by index, from the outside in. The count of three is also
        // fixed in the loop, the Range call and the radii[2] of the outline, so a further arc
        // means changing those as well.
        float[] radii = [270, 190, 110];
        string[] colours = [Red, Yellow, Teal];
        string clouds(bool happy) => CloudAt(c.X - 190, c.Y + 30, happy) + CloudAt(c.X + 190, c.Y + 30, happy);
        string birds = Line("M 520 330 Q 535 316 550 330 Q 565 316 580 330 M 580 390 Q 592 378 604 390 Q 616 378 628 390", Ink, Fine);
        var d = new LevelDesign { subject = "rainbow", variant = "three-arcs", title = "a rainbow missing all three of its arcs", difficulty = 3, sound = "tada", offset = new(360, 680) };
        d.before.Add(Piece.Image(Card(Lilac), Dots(0), birds, Kit.Ground(Grass, 970)));
        d.before.Add(Piece.Image(clouds(false)));
        for (int i = 0; i < 3; i++) d.parts.Add(new PartDesign(ArcPath(c, radii[i]), [0f, 0.5f, 1f], colours[i], 24));
        d.after.Add(Piece.Image(Card(Lilac), Dots(0), Kit.Ground(Grass, 970)));
        d.after.Add(Piece.Image(string.Concat(Enumerable.Range(0, 3).Select(i => BandArt(c, radii[i], colours[i]))), Outline(c, radii[0] + Band / 2, radii[2] - Band / 2)));
        d.after.Add(Piece.Anim("bob", null, clouds(true)));
        d.after.Add(Piece.Anim("bob", null, birds, Heart(170, 330, 24), Heart(240, 280, 16, Pink)));
        d.after.Add(Sparkles((360, 470, 22), (120, 600, 18), (600, 600, 18)));
        return d;
    }
}

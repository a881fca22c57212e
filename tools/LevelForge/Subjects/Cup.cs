/*
 * Builds three cup levels of rising difficulty: a mug without its handle, a mug without spoon and
 * steam, and a teacup without handle, tea bag string and steam. Each level method fills a
 * LevelDesign with before layers, parts and after layers. The missing pieces are static path
 * strings used as a part and again in the finished picture, so both follow the same line. Mug and
 * Teacup return SVG text, and their happy flag switches from the plain face before to the laughing
 * face after.
 */
using System.Numerics;
using Scrivolo.LevelForge.Design;
using static Scrivolo.LevelForge.Design.Kit;
using static Scrivolo.LevelForge.Design.Shapes;
using static Scrivolo.LevelForge.Design.Svg;

namespace Scrivolo.LevelForge.Subjects;

/// <summary>A big friendly mug of cocoa on a table, and a teacup on its saucer.</summary>
public sealed class Cup : ISubject
{
    public string Name => "cup";

    const string Cocoa = "#7a4a2e", Spoon = "#b8b2c8";

    public IEnumerable<LevelDesign> Levels()
    {
        yield return Handle();
        yield return SpoonAndSteam();
        yield return Teacup();
    }

    // The mug: body from x 190 to 470, rim at y 480, bottom at 870.
    static string Mug(string color, bool happy)
    {
        // The open top spans x 190 to 470, the width of the rim ellipse (330 plus and minus 140),
        // so change them together. The rim is painted after the body to hide the straight edge
        // that Z draws across the top.
        string body = Path("M 190 480 L 190 820 Q 190 870 240 870 L 420 870 Q 470 870 470 820 L 470 480 Z", color, Ink, Bold);
        string rim = Ellipse(330, 480, 140, 34, color, Ink, Bold) + Ellipse(330, 484, 116, 22, Cocoa);
        string shine = Kit.Shine("M 222 540 L 222 700", 14, 0.5f);
        string heart = Heart(400, 790, 22, White, Fine);
        string face = happy
            ? HappyEyes(285, 375, 650, 13) + Cheeks(258, 402, 700) + Laugh(330, 700, 34, 36)
            : Eyes(285, 375, 650, 13) + Smile(330, 705, 16, 6);
        return body + rim + shine + heart + face;
    }

    /// <summary>
    /// A half circle from (466, 558) out to (578, 670) and back to (466, 782). Its ends lie 4 units
    /// inside the mug's right side at x 470, so a mug painted afterwards covers them.
    /// </summary>
    static readonly string handlePath = PathBuilder.Smooth(Arc(new Vector2(466, 670), 112, -90, 90, 15));

    static LevelDesign Handle()
    {
        var d = new LevelDesign { subject = "cup", variant = "handle", title = "a mug missing its handle", difficulty = 1, offset = new(380, 660) };
        d.before.Add(Piece.Image(Card(Peach), Dots(0), Tabletop(Tan, 872)));
        d.before.Add(Piece.Image(Shadow(330, 872, 170), Mug(Teal, false)));
        d.parts.Add(new PartDesign(handlePath, [0f, 0.5f, 1f], Teal, 22));
        d.after.Add(Piece.Image(Card(Peach), Dots(0), Tabletop(Tan, 872), Shadow(350, 872, 190)));
        d.after.Add(Piece.Anim("sway", new(330, 870), Thick(handlePath, Teal, 22), Mug(Teal, true)));
        d.after.Add(Piece.Anim("bob", null, Steam(330, 420, 110, 44)));
        d.after.Add(Sparkles((120, 330, 26), (600, 320, 30), (610, 560, 20), (110, 600, 22)));
        return d;
    }

    static readonly string spoonPath = "M 262 486 L 168 326";
    /// <summary>
    /// One full wave rising from y 440 to 250, which puts its crests at one quarter and three
    /// quarters, the inner fractions given to its part.
    /// </summary>
    static readonly string steamPath = PathBuilder.Smooth(Wave(new Vector2(430, 440), new Vector2(430, 250), 66, 1, 12));

    static LevelDesign SpoonAndSteam()
    {
        var d = new LevelDesign { subject = "cup", variant = "spoon", title = "a mug of cocoa missing its spoon and steam", difficulty = 2, offset = new(380, 640) };
        string handle = Thick(handlePath, Red, 22);
        d.before.Add(Piece.Image(Card(Sky), Dots(2), Tabletop(Tan, 872)));
        d.before.Add(Piece.Image(Shadow(350, 872, 190), handle, Mug(Red, false)));
        d.parts.Add(new PartDesign(spoonPath, [0f, 1f], Spoon, 18));
        d.parts.Add(new PartDesign(steamPath, [0f, 0.25f, 0.75f, 1f], White, 14));
        d.after.Add(Piece.Image(Card(Sky), Dots(2), Tabletop(Tan, 872)));
        d.after.Add(Piece.Image(Shadow(350, 872, 190), handle, Mug(Red, true)));
        // The spoon follows the mug because its lower end, (262, 486), lies in the cocoa and would
        // otherwise be covered. The circle caps the upper end and repeats that point of spoonPath
        // by hand.
        d.after.Add(Piece.Image(Thick(spoonPath, Spoon, 18), Circle(168, 326, 14, Spoon, Ink, Mid)));
        d.after.Add(Piece.Anim("bob", null, Line(steamPath, White, 16, 0.9f), Steam(330, 400, 70, 40)));
        d.after.Add(Sparkles((600, 700, 26), (110, 640, 22), (590, 300, 20)));
        return d;
    }

    // The teacup: a bowl from x 170 to 470 on a saucer at y 800.
    static string Teacup(bool happy)
    {
        // The saucer comes first so the bowl stands on it. The bowl's top corners at x 160 and 480
        // are the ends of the rim ellipse (320 plus and minus 160).
        string saucer = Ellipse(320, 800, 220, 42, Cream, Ink, Bold) + Ellipse(320, 792, 120, 18, "#f2e3c4");
        string bowl = Path("M 160 590 Q 170 790 320 795 Q 470 790 480 590 Z", Pink, Ink, Bold);
        string rim = Ellipse(320, 590, 160, 30, Pink, Ink, Bold) + Ellipse(320, 594, 136, 19, "#d9925a");
        string band = Line("M 178 660 Q 320 700 462 660", White, 10, 0.8f);
        string face = happy
            ? HappyEyes(275, 365, 700, 11) + Cheeks(245, 395, 735, 16, 9) + Laugh(320, 725, 26, 26)
            : Eyes(275, 365, 700, 11) + Smile(320, 735, 14, 5);
        return saucer + bowl + rim + band + face;
    }

    static readonly string cupHandlePath = PathBuilder.Smooth(Arc(new Vector2(470, 665), 62, -90, 90, 15));
    /// <summary>
    /// Runs from the tea at (232, 592) to (120, 640), the middle of the tag's top edge. The bend at
    /// (170, 512) comes after about 111 of 253 units, measured in straight steps, close to the 0.45
    /// used for the part.
    /// </summary>
    static readonly string stringPath = PathBuilder.Smooth([P(232, 592), P(212, 530), P(170, 512), P(132, 560), P(120, 640)]);
    static readonly string teaSteamPath = PathBuilder.Smooth(Wave(new Vector2(380, 540), new Vector2(380, 300), 66, 1, 12));

    static string Tag(bool swing) => Rect(94, 640, 52, 62, Yellow, Ink, Mid, rx: 8, rotate: swing ? 8 : 0) + Circle(120, 652, 5, Ink);

    static LevelDesign Teacup()
    {
        var d = new LevelDesign { subject = "cup", variant = "teacup", title = "a teacup missing its handle, tea bag string and steam", difficulty = 3, offset = new(340, 640) };
        d.before.Add(Piece.Image(Card(Lilac), Dots(1)));
        d.before.Add(Piece.Image(Shadow(320, 838, 200), Teacup(false), Tag(false)));
        d.parts.Add(new PartDesign(cupHandlePath, [0f, 0.5f, 1f], Pink, 20));
        d.parts.Add(new PartDesign(stringPath, [0f, 0.45f, 1f], Ink, 7));
        d.parts.Add(new PartDesign(teaSteamPath, [0f, 0.25f, 0.75f, 1f], White, 14));
        d.after.Add(Piece.Image(Card(Lilac), Dots(1)));
        d.after.Add(Piece.Image(Shadow(320, 838, 200), Thick(cupHandlePath, Pink, 20), Teacup(true), Line(stringPath, Ink, 7)));
        // The point is the string's end, where the tag hangs, so move the two together.
        d.after.Add(Piece.Anim("sway", new(120, 640), Tag(false)));
        d.after.Add(Piece.Anim("bob", null, Line(teaSteamPath, White, 16, 0.9f), Steam(280, 520, 80, 36)));
        d.after.Add(Sparkles((590, 330, 26), (600, 900, 22), (120, 900, 24)));
        return d;
    }
}

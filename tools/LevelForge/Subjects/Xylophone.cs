/*
 * Builds a single level: a toy xylophone whose mallet sticks and floating tune are the strokes to
 * draw. Song puts the bars and two loose mallet heads in before, the three strokes in parts, and
 * the finished picture in after, split into pieces so that body, mallets and tune are animated
 * separately. The stick and tune paths are shared fields, used both as parts and in the finished
 * art.
 */
using System.Numerics;
using Scrivolo.LevelForge.Design;
using static Scrivolo.LevelForge.Design.Kit;
using static Scrivolo.LevelForge.Design.Shapes;
using static Scrivolo.LevelForge.Design.Svg;

namespace Scrivolo.LevelForge.Subjects;

/// <summary>A rainbow toy xylophone missing its two mallets and the tune that floats up from it.</summary>
public sealed class Xylophone : ISubject
{
    public string Name => "xylophone";

    const string Wood = "#b9835a", Stick = "#f0c98a";

    public IEnumerable<LevelDesign> Levels()
    {
        yield return Song();
    }

    static readonly string[] barColors = [Red, Orange, Yellow, Green, Blue, Purple];

    // Six bars, long to short, centred on y 780, on two rails.
    static string XylophoneArt(bool happy)
    {
        string rails = Thick("M 118 672 L 602 744", Wood, 22)
                     + Thick("M 118 888 L 602 816", Wood, 22);
        var sb = new System.Text.StringBuilder(rails);
        for (int i = 0; i < 6; i++)
        {
            // Bars step by 72 with a width of 60, leaving gaps of 12, and each is 28 shorter than
            // the last: bar 0 spans y 630 to 930, bar 5 spans 700 to 860.
            float x = 148 + i * 72, h = 300 - i * 28, top = 780 - h / 2;
            sb.Append(Rect(x, top, 60, h, barColors[i], Ink, Mid, rx: 12));
            sb.Append(Rect(x + 10, top + 12, 12, h - 24, White, rx: 6, opacity: 0.35f));
            float cx = x + 30;
            // Finds the rails' height at the bar's centre so that the pins sit on them; each rail
            // shifts 72 over a run of 484. For bar 0, cx is 178 and the pins land near y 680.9 and
            // 879.1. Moving a rail means changing these numbers too.
            float topRail = 672 + (cx - 118) * 72f / 484f, bottomRail = 888 - (cx - 118) * 72f / 484f;
            sb.Append(Circle(cx, topRail, 7, Cream, Ink, Fine)).Append(Circle(cx, bottomRail, 7, Cream, Ink, Fine));
        }
        // A face on the biggest bar.
        sb.Append(happy ? HappyEyes(166, 190, 735, 6, Fine) + Smile(178, 760, 10, 6, Fine) : Eyes(166, 190, 735, 6) + Smile(178, 762, 8, 3, Fine));
        return sb.ToString();
    }

    /// <summary>
    /// Each centre lies about 24 from the lower end of its stick, inside the head's radius of 28,
    /// so the head covers the stick's end.
    /// </summary>
    static readonly Vector2 head1 = P(252, 596), head2 = P(484, 610);
    const string mallet1 = "M 106 436 L 236 578";
    const string mallet2 = "M 614 436 L 500 592";
    static readonly string tunePath = PathBuilder.Smooth(Wave(P(150, 326), P(570, 326), -70, 1.5f, 12));

    static string MalletArt(string stick, Vector2 head, string color) =>
        Thick(stick, Stick, 16) + Circle(head.X, head.Y, 28, color, Ink, Mid) + Circle(head.X - 8, head.Y - 9, 7, White, opacity: 0.7f);

    static string Tune()
    {
        // string.Concat runs the lazy Select before the method returns, so g is still open at each
        // At call; returning the sequence itself would use it after disposal.
        using var g = new PathGeometry(tunePath);
        string[] colors = [Red, Blue, Green, Purple, Orange];
        return Line(tunePath, Ink, 5, 0.35f)
             + string.Concat(Enumerable.Range(0, 5).Select(i => { var p = g.At(0.1f + i * 0.2f); return Note(p.X - 10, p.Y + 18, 30, colors[i]); }));
    }

    static LevelDesign Song()
    {
        var d = new LevelDesign { subject = "xylophone", variant = "tune", title = "a xylophone missing its mallets and its tune", difficulty = 3, sound = "bell", offset = new(360, 640) };
        d.before.Add(Piece.Image(Card(Rose), Dots(1)));
        d.before.Add(Piece.Image(Shadow(360, 930, 250), XylophoneArt(false)));
        d.before.Add(Piece.Image(Circle(head1.X, head1.Y, 28, Pink, Ink, Mid), Circle(head2.X, head2.Y, 28, Teal, Ink, Mid)));
        d.parts.Add(new PartDesign(mallet1, [0f, 1f], Stick, 16));
        d.parts.Add(new PartDesign(mallet2, [0f, 1f], Stick, 16));
        d.parts.Add(new PartDesign(tunePath, [0f, 1f / 6, 0.5f, 5f / 6, 1f], Ink, 8));
        d.after.Add(Piece.Image(Card(Rose), Dots(1)));
        d.after.Add(Piece.Anim("bob", null, Shadow(360, 930, 250), XylophoneArt(true)));
        d.after.Add(Piece.Anim("sway", P(106, 436), MalletArt(mallet1, head1, Pink)));
        d.after.Add(Piece.Anim("sway", P(614, 436), MalletArt(mallet2, head2, Teal)));
        d.after.Add(Piece.Anim("pulse", P(360, 326), Tune()));
        d.after.Add(Sparkles((110, 600, 20), (620, 600, 22), (130, 1000, 16), (600, 1000, 18)));
        return d;
    }
}

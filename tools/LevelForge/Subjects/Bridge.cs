/*
 * Builds one level, a stone bridge over a river, where the player draws the arch and then the
 * wave. The deck height, waterline, arch foot and arch radius are shared constants that tie the
 * stonework, the water and the arch stroke together, though the piers' x positions are written out
 * and must be kept in step with the arch. The before list shows piers and deck with open space
 * between them. The after list fills that space with Spandrel, which has to be painted under the
 * piers and deck, and adds the moving wave, duck and splashes.
 */
using System.Numerics;
using Scrivolo.LevelForge.Design;
using static Scrivolo.LevelForge.Design.Kit;
using static Scrivolo.LevelForge.Design.Shapes;
using static Scrivolo.LevelForge.Design.Svg;

namespace Scrivolo.LevelForge.Subjects;

/// <summary>A stone bridge with one round arch over a river.</summary>
public sealed class Bridge : ISubject
{
    public string Name => "bridge";

    const string Stone = "#f0c98f", StoneDark = "#d9a86a", River = "#7cc4f0", Foam = "#ffffff", Grass = "#9bd27f", Hill = "#c4e6a8";
    static readonly Vector2 archFoot = new(360, 700);
    /// <summary>
    /// These are whole numbers, so they can be written straight into path strings. A fractional
    /// value interpolated that way could get a decimal comma under some cultures.
    /// </summary>
    const float archR = 180, deckY = 470, waterY = 700;

    public IEnumerable<LevelDesign> Levels()
    {
        yield return ArchAndRiver();
    }

    /// <summary>
    /// The radius is half the span from x 180 to 540, so the arc is an exact semicircle, and the
    /// sweep flag sends it over the top. Its crown is at 700 - 180 = 520, just under the deck's
    /// lower edge at 514.
    /// </summary>
    static string ArchPath() => PathBuilder.Start(archFoot.X - archR, archFoot.Y).A(archR, archR, 0, false, true, archFoot.X + archR, archFoot.Y);

    /// <summary>The deck with its railing and the two piers at the banks; the arch between them is what the player adds.</summary>
    static string Piers() =>
        Path($"M 60 {deckY + 40} L 180 {deckY + 40} L 180 {waterY} L 60 {waterY} Z", Stone, Ink, Bold)
        + Path($"M 540 {deckY + 40} L 660 {deckY + 40} L 660 {waterY} L 540 {waterY} Z", Stone, Ink, Bold)
        + Line($"M 80 {deckY + 110} L 160 {deckY + 110} M 120 {deckY + 110} L 120 {deckY + 170} M 560 {deckY + 110} L 640 {deckY + 110} M 600 {deckY + 110} L 600 {deckY + 170}", StoneDark, Fine);

    /// <summary>
    /// Nine posts, 67.5 apart, stand from x 90 to 630 under a rail that runs 20 past them at both
    /// ends.
    /// </summary>
    static string Deck() =>
        Line($"M 70 {deckY - 44} L 650 {deckY - 44}", Ink, Mid)
        + string.Concat(Enumerable.Range(0, 9).Select(i => Line($"M {Num.F(90 + i * 67.5f)} {deckY - 44} L {Num.F(90 + i * 67.5f)} {deckY}", Ink, Mid)))
        + Rect(50, deckY, 620, 44, Stone, Ink, Bold, rx: 8);

    /// <summary>The stone between the deck and the arch, filled in once the arch is drawn.</summary>
    static string Spandrel() =>
        Path($"M 178 {deckY + 40} L 542 {deckY + 40} L 542 {waterY} L {Num.F(archFoot.X + archR)} {waterY} A {archR} {archR} 0 0 0 {Num.F(archFoot.X - archR)} {waterY} L 178 {waterY} Z", Stone)
        + Line(ArchPath(), Ink, Bold)
        + string.Concat(Enumerable.Range(1, 6).Select(i =>
        {
            // Six joints at steps of 180 / 7 degrees, from about 206 to 334, split the ring into
            // seven stones. The feet at 180 and 360 get no joint, as the ring ends there.
            var a = OnCircle(archFoot, archR, 180 + i * 180f / 7);
            var b = OnCircle(archFoot, archR + 34, 180 + i * 180f / 7);
            return Line($"M {Num.F(a.X)} {Num.F(a.Y)} L {Num.F(b.X)} {Num.F(b.Y)}", StoneDark, Fine);
        }))
        + Line(PathBuilder.Start(archFoot.X - archR - 34, archFoot.Y).A(archR + 34, archR + 34, 0, false, true, archFoot.X + archR + 34, archFoot.Y), StoneDark, Fine);

    static string Water() =>
        Path($"M 40 {waterY} L 680 {waterY} L 680 1014 A 56 56 0 0 1 624 1070 L 96 1070 A 56 56 0 0 1 40 1014 Z", River);

    /// <summary>
    /// The duck faces right: x is the middle of the body, which reaches 40 to each side, and the
    /// beak ends at x + 64. The body's lowest point is y + 30.
    /// </summary>
    static string Duck(float x, float y) =>
        Path($"M {Num.F(x - 40)} {Num.F(y)} Q {Num.F(x - 44)} {Num.F(y + 30)} {Num.F(x)} {Num.F(y + 30)} Q {Num.F(x + 40)} {Num.F(y + 30)} {Num.F(x + 40)} {Num.F(y - 4)} Q {Num.F(x + 10)} {Num.F(y + 6)} {Num.F(x - 40)} {Num.F(y)} Z", Yellow, Ink, Mid)
        + Circle(x + 28, y - 20, 20, Yellow, Ink, Mid) + Path($"M {Num.F(x + 44)} {Num.F(y - 22)} L {Num.F(x + 64)} {Num.F(y - 16)} L {Num.F(x + 44)} {Num.F(y - 10)} Z", Orange, Ink, 3)
        + Line($"M {Num.F(x + 26)} {Num.F(y - 24)} Q {Num.F(x + 32)} {Num.F(y - 32)} {Num.F(x + 38)} {Num.F(y - 24)}", Ink, Fine);

    static LevelDesign ArchAndRiver()
    {
        var wavePts = Wave(new(100, 880), new(620, 880), 62, 1.5f, 16);
        // One string serves both the part and the finished wave, so they cannot drift apart.
        string wave = PathBuilder.Smooth(wavePts);
        string hills = Path("M 40 620 Q 200 520 360 600 Q 520 520 680 600 L 680 700 L 40 700 Z", Hill) + Path("M 40 650 Q 200 636 360 650 Q 520 664 680 646 L 680 700 L 40 700 Z", Grass);
        var d = new LevelDesign { subject = "bridge", variant = "arch-river", title = "a bridge missing its arch and its river wave", difficulty = 2, sound = "splash", offset = new(360, 660) };
        d.before.Add(Piece.Image(Card(Sky), Dots(0), hills, Water()));
        d.before.Add(Piece.Image(Piers(), Deck()));
        d.parts.Add(new PartDesign(ArchPath(), [0f, 0.5f, 1f], StoneDark, 20));
        // A sine wave's crests split its length evenly: for one and a half waves they sit at 1/6, 1/2 and 5/6.
        d.parts.Add(new PartDesign(wave, [0f, 1f / 6, 0.5f, 5f / 6, 1f], Foam, 14));
        d.after.Add(Piece.Image(Card(Sky), Dots(0), hills, Water()));
        // Spandrel must come first. It runs 2 units under each pier and 4 under the deck to hide
        // the seams, and its outer ring, radius 214, rises to y 486 and spreads to x 146 and 574,
        // where the deck and piers cover it.
        d.after.Add(Piece.Image(Spandrel(), Piers(), Deck()));
        // The blue line is 22 wide under a foam line of 12, leaving a 5 wide edge that makes the
        // pale wave stand out from the river.
        d.after.Add(Piece.Anim("bob", null, Line(wave, "#4f9fd6", 22), Line(wave, Foam, 12), Line("M 120 1010 Q 150 990 180 1010 M 520 1000 Q 550 980 580 1000", Foam, Mid, 0.8f)));
        d.after.Add(Piece.Anim("bob", null, Duck(470, 950)));
        d.after.Add(Piece.Anim("pulse", null, Circle(220, 820, 12, Foam, opacity: 0.9f), Circle(246, 800, 8, Foam, opacity: 0.9f), Circle(196, 798, 7, Foam, opacity: 0.9f)));
        d.after.Add(Sparkles((130, 300, 24), (590, 330, 20)));
        return d;
    }
}

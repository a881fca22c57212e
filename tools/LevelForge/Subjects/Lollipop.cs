/*
 * Draws two lollipop puzzles, one missing the stick and one missing the swirl. Both share Candy,
 * StickArt and Shine, and differ in what the before scene leaves out and in the stroke listed in
 * parts. SwirlPath supplies both the stroke to draw and the finished art, so the two coincide.
 */
using System.Numerics;
using Scrivolo.LevelForge.Design;
using static Scrivolo.LevelForge.Design.Kit;
using static Scrivolo.LevelForge.Design.Shapes;
using static Scrivolo.LevelForge.Design.Svg;

namespace Scrivolo.LevelForge.Subjects;

/// <summary>A round swirly lollipop on its stick.</summary>
public sealed class Lollipop : ISubject
{
    public string Name => "lollipop";

    static readonly Vector2 centre = new(360, 490);
    const float radius = 160;

    public IEnumerable<LevelDesign> Levels()
    {
        yield return Stick();
        yield return Swirl();
    }

    /// <summary>
    /// The outline is a second, unfilled circle painted last, so the swirl cannot cover it.
    /// </summary>
    static string Candy(bool swirl) =>
        Circle(centre.X, centre.Y, radius, Pink)
        + (swirl ? Line(SwirlPath(), "#ffc9db", 24) : "")
        + Circle(centre.X, centre.Y, radius, "none", Ink, Bold);

    static string SwirlPath() => PathBuilder.Smooth(Spiral(centre, 8, 122, 2.6f, 200));

    static string Shine() => Kit.Shine("M 258 420 Q 285 368 338 350", 14, 0.75f);

    /// <summary>
    /// The top at y 640 lies 10 inside the candy, whose lower edge is at 490 + 160 = 650. The candy
    /// must therefore be painted after the stick to hide the join.
    /// </summary>
    static string StickArt() => Rect(347, 640, 26, 340, Tan, Ink, Bold - 1, rx: 13);

    static LevelDesign Stick()
    {
        var d = new LevelDesign { subject = "lollipop", variant = "stick", title = "a lollipop missing its stick", difficulty = 1, sound = "pop", offset = new(360, 620) };
        d.before.Add(Piece.Image(Card(Mint), Dots(0)));
        d.before.Add(Piece.Image(Shadow(360, 985, 74)));
        d.before.Add(Piece.Image(Candy(true), Shine(), Eyes(312, 408, 488, 13), Ellipse(360, 552, 15, 12, Ink)));
        // Runs down the stick's centre line, 347 + 13 = 360, starting just below the candy's edge.
        d.parts.Add(new PartDesign("M 360 652 L 360 960", [0f, 1f], "#eebb72", 24));
        d.after.Add(Piece.Image(Card(Mint), Dots(0)));
        d.after.Add(Piece.Image(Shadow(360, 985, 74)));
        d.after.Add(Piece.Image(StickArt()));
        d.after.Add(Piece.Anim("sway", new(360, 980), Candy(true), Shine(), HappyEyes(312, 408, 490, 12), Cheeks(282, 438, 535), Laugh(360, 528, 38, 40)));
        d.after.Add(Sparkles((150, 360, 30), (575, 330, 24), (590, 640, 30), (140, 650, 20)));
        return d;
    }

    static LevelDesign Swirl()
    {
        var d = new LevelDesign { subject = "lollipop", variant = "swirl", title = "a lollipop missing its swirl", difficulty = 2, offset = new(360, 620) };
        d.before.Add(Piece.Image(Card(Lilac), Dots(2)));
        d.before.Add(Piece.Image(Shadow(360, 985, 74), StickArt()));
        d.before.Add(Piece.Image(Candy(false), Shine()));
        d.parts.Add(new PartDesign(SwirlPath(), [0f, 0.45f, 0.75f, 1f], "#ffc9db", 24));
        d.after.Add(Piece.Image(Card(Lilac), Dots(2)));
        d.after.Add(Piece.Image(Shadow(360, 985, 74), StickArt()));
        d.after.Add(Piece.Anim("spin", centre, Candy(true)));
        // Kept apart from the spinning candy so that the highlight stays still while the swirl
        // turns.
        d.after.Add(Piece.Image(Shine()));
        d.after.Add(Sparkles((140, 330, 28), (590, 300, 22), (600, 700, 26)));
        return d;
    }
}

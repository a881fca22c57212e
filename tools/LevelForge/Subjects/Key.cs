/*
 * Describes a golden key as a single level in which the player draws the teeth. Body, KeyRing and
 * Nail return the SVG text shared by the before and after pictures, and teethPath is both the
 * stroke to draw and, once closed, the shape of the finished teeth. The ring and the teeth go in
 * before the body, which covers the places where they meet it.
 */
using Scrivolo.LevelForge.Design;
using static Scrivolo.LevelForge.Design.Kit;
using static Scrivolo.LevelForge.Design.Shapes;
using static Scrivolo.LevelForge.Design.Svg;

namespace Scrivolo.LevelForge.Subjects;

/// <summary>A big golden key hanging from its ring, teeth down the right of its shaft.</summary>
public sealed class Key : ISubject
{
    public string Name => "key";

    const string Gold = "#ffcf4d", GoldDark = "#e0a92e";

    public IEnumerable<LevelDesign> Levels()
    {
        yield return Teeth();
    }

    // The teeth: out and in down the shaft's right side, three bumps.
    static readonly string teethPath = PathBuilder.Through([P(386, 718), P(476, 744), P(436, 792), P(492, 836), P(436, 880), P(476, 926), P(386, 952)]);

    static string Body(bool happy)
    {
        // The right edge is at 334 + 52 = 386, where teethPath starts and ends; moving the shaft
        // means moving those points too.
        string shaft = Rect(334, 520, 52, 470, Gold, Ink, Bold, rx: 16);
        // The hole is a disc in the card's colour, not a real opening, so it has to change along
        // with the card.
        string bow = Circle(360, 440, 128, Gold, Ink, Bold) + Circle(360, 356, 28, Rose, Ink, Mid);
        string collar = Rect(314, 566, 92, 28, GoldDark, Ink, Mid, rx: 10);
        string shine = Kit.Shine("M 268 410 Q 276 360 314 336", 14, 0.6f) + Kit.Shine("M 350 640 L 350 900", 8, 0.5f);
        string face = happy
            ? HappyEyes(318, 402, 450, 13) + Cheeks(290, 430, 492, 20, 11) + Laugh(360, 486, 30, 32)
            : Eyes(318, 402, 450, 13) + Smile(360, 498, 15, 6);
        return shaft + bow + collar + shine + face;
    }

    /// <summary>
    /// Two strokes on one circle: 10 of grey over 20 of ink leaves a 5 unit outline on both sides.
    /// </summary>
    static string KeyRing() => Circle(360, 330, 58, "none", Ink, 20) + Circle(360, 330, 58, "none", Grey, 10);

    static string Nail() => Circle(360, 266, 12, "#8f86a3", Ink, Mid);

    static LevelDesign Teeth()
    {
        var d = new LevelDesign { subject = "key", variant = "teeth", title = "a key missing its teeth", difficulty = 2, sound = "chime", offset = new(360, 620) };
        d.before.Add(Piece.Image(Card(Rose), Dots(1), Nail()));
        d.before.Add(Piece.Image(KeyRing(), Body(false)));
        // The middle check is the tip of the middle tooth, about 227 of 453 units along.
        d.parts.Add(new PartDesign(teethPath, [0f, 0.29f, 0.5f, 0.71f, 1f], Ink, 9));
        d.after.Add(Piece.Image(Card(Rose), Dots(1), Nail()));
        // The added Z closes the teeth along the shaft's edge so they can be filled. The point is
        // the top of the ring, 330 - 58 = 272, where it hangs on the nail.
        d.after.Add(Piece.Anim("sway", new(360, 272), KeyRing(), Path(teethPath + " Z", Gold, Ink, Bold), Body(true)));
        d.after.Add(Piece.Anim("pulse", null, Heart(150, 520, 26), Heart(580, 480, 22), Heart(560, 820, 18)));
        d.after.Add(Sparkles((140, 800, 24), (600, 660, 20), (180, 320, 18)));
        return d;
    }
}

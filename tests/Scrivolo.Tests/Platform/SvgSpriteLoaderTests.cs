/*
 * Checks how SVG files become sprites, from single pixels up to the running game. The first tests
 * rasterise small inline pictures and compare size, colour and alpha at chosen points. The next
 * ones use a loader over temporary content to check caching, null results, error messages and
 * points read from root attributes. The last ones go through the game's real art, first file by
 * file and then in a started game, where the sprites are looked up in the live scene after
 * `Play.Start` has built it.
 */
using System.Numerics;
using System.Text;
using System.Xml.Linq;
using Scrivolo.Engine.Core;
using Scrivolo.Engine.Svg;
using Scrivolo.Engine.Widgets;
using Scrivolo.Game;
using Scrivolo.Layout;
using Scrivolo.Screens;
using Scrivolo.Tests.Support;

namespace Scrivolo.Tests.Platform;

/// <summary>SVG files as sprites: size from the viewBox, premultiplied pixels, the cache, errors, and the game's art.</summary>
public class SvgSpriteLoaderTests
{
    // A 50 × 30 picture whose viewBox does not start at the origin: its left half is red at half opacity,
    // then a blue square is painted over part of the red.
    const string Fixture = """
        <svg xmlns="http://www.w3.org/2000/svg" width="500" height="300" viewBox="10 20 50 30">
          <rect x="10" y="20" width="25" height="30" fill="#ff0000" opacity="0.5"/>
          <g><rect x="25" y="20" width="10" height="10" fill="#0000ff"/></g>
        </svg>
        """;

    /// <summary>
    /// Needs no file on disk: the name is only a label, and it is what the error messages are
    /// expected to begin with.
    /// </summary>
    static Sprite Rasterise(string svg, float scale) => SvgSpriteLoader.Rasterise(Encoding.UTF8.GetBytes(svg), "Ui/fixture.svg", scale);

    /// <summary>
    /// Takes canvas units from the top-left corner and returns the raw, still premultiplied bytes,
    /// four per pixel, row by row. For (5, 20) at scale 1.5 the pixel is x = 7 (7.5 cut down), y =
    /// 30; in a 75-pixel-wide image its index is (30 × 75 + 7) × 4 = 9028.
    /// </summary>
    static (byte r, byte g, byte b, byte a) At(Sprite s, float ux, float uy)
    {
        var img = s.texture.image;
        int x = (int)(ux * s.pixelsPerUnit), y = (int)(uy * s.pixelsPerUnit), i = (y * img.width + x) * 4;
        return (img.pixels[i], img.pixels[i + 1], img.pixels[i + 2], img.pixels[i + 3]);
    }

    [Theory]
    [InlineData(1f, 50, 30)]
    [InlineData(1.5f, 75, 45)]
    [InlineData(2f, 100, 60)]
    public void The_sprite_covers_the_viewBox_at_the_raster_scale_with_premultiplied_pixels_in_paint_order(float scale, int pw, int ph)
    {
        var s = Rasterise(Fixture, scale);
        // The size comes from the viewBox, not from the width of 500 and height of 300, and does
        // not change with the scale. Only the texture grows: 50 × 1.5 = 75 pixels.
        Assert.Equal(new Vector2(50, 30), s.size);
        Assert.Equal(scale, s.pixelsPerUnit);
        Assert.Equal((pw, ph), (s.texture.width, s.texture.height));

        // Canvas units from the viewBox's top-left corner, away from edges.
        var red = At(s, 5, 20);
        // 255 × 0.5 is 127.5, and the range leaves room for rounding. The point (5, 20) is (15,
        // 40) in the file's own coordinates, since the viewBox starts at (10, 20).
        Assert.InRange(red.a, 126, 129);             // half opacity ...
        Assert.Equal(red.a, red.r);                // ... premultiplied: colour scaled by alpha
        Assert.Equal((0, 0), (red.g, red.b));
        Assert.Equal(((byte)0, (byte)0, (byte)255, (byte)255), At(s, 20, 5)); // the later element is on top
        Assert.Equal(0, At(s, 45, 20).a);          // nothing drawn on the right
    }

    [Fact]
    public void Pieces_are_laid_over_the_ones_before_them_opaque_ones_hiding_and_translucent_ones_blending()
    {
        // White below; a black square at 60 % over part of it (and over nothing); a grey square opaque over both.
        var s = Rasterise("""
            <svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 40 20">
              <rect x="0" y="0" width="20" height="20" fill="#ffffff"/>
              <rect x="10" y="0" width="20" height="20" fill="#000000" opacity="0.6"/>
              <rect x="15" y="10" width="10" height="10" fill="#808080"/>
            </svg>
            """, 1f);
        Assert.Equal(((byte)255, (byte)255, (byte)255, (byte)255), At(s, 5, 5));   // the first piece alone
        var blended = At(s, 15, 5);                                                  // 40 % of white shows through
        Assert.Equal(255, blended.a);
        // 255 × 0.4 = 102, give or take rounding. The point lies above the grey square, which
        // starts at y = 10.
        Assert.InRange(blended.r, 100, 104);
        Assert.Equal((blended.r, blended.r), (blended.g, blended.b));
        // x = 27 is past the white square, which ends at 20, so there is nothing below to blend
        // with. Premultiplied black stays 0 and only alpha, 255 × 0.6 = 153, shows the piece.
        var alone = At(s, 27, 5);                                                    // black at 60 %, premultiplied
        Assert.Equal((0, 0, 0), (alone.r, alone.g, alone.b));
        Assert.InRange(alone.a, 151, 155);
        Assert.Equal(((byte)128, (byte)128, (byte)128, (byte)255), At(s, 20, 15)); // the opaque piece hides both
        Assert.Equal(0, At(s, 35, 5).a);
    }

    [Fact]
    public void Sprites_are_read_once_per_name_and_scale_and_only_for_their_folder_and_type()
    {
        using var content = new TempContent();
        content.Write("Ui/fixture.svg", Fixture);
        float scale = 1f;
        // The lambda reads the variable on each call, so assigning `scale` later changes what the
        // same loader returns.
        var loader = new SvgSpriteLoader(content.store, "Ui", () => scale);

        var first = (Sprite)loader.Load("Ui/fixture", typeof(Sprite))!;
        Assert.Same(first, loader.Load("Ui/fixture", typeof(Sprite)));
        content.Delete("Ui/fixture.svg"); // cached: the file is not read again
        // Asking for scale 1 explicitly finds the same cache entry that `Load` filled using the
        // current scale.
        Assert.Same(first, loader.LoadSprite("Ui/fixture", 1f));

        // The file has to be back before the scale changes, because scale 2 has no cache entry yet
        // and must be read.
        content.Write("Ui/fixture.svg", Fixture);
        scale = 2f;
        var sharp = (Sprite)loader.Load("Ui/fixture", typeof(Sprite))!;
        Assert.NotSame(first, sharp);
        Assert.Equal(2f, sharp.pixelsPerUnit);

        // Three ways to get null rather than an exception: a type other than a sprite, a name
        // outside the loader's folder, and a file that does not exist.
        Assert.Null(loader.Load("Ui/fixture", typeof(GameObject)));
        Assert.Null(loader.Load("Levels/Level1", typeof(Sprite)));
        Assert.Null(loader.Load("Ui/no-such-file", typeof(Sprite)));
    }

    /// <summary>
    /// Each SVG is paired with a fragment its error message must contain. A picture that parses but
    /// leaves no visible pixel counts as broken too, such as the rect at x = 20 in a viewBox 10
    /// wide.
    /// </summary>
    public static TheoryData<string, string> BrokenFiles => new()
    {
        { "<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 10 10\"><rect", "not well-formed" },
        { "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"10\" height=\"10\"><rect width=\"5\" height=\"5\"/></svg>", "no viewBox" },
        { "<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 0 10\"><rect width=\"5\" height=\"5\"/></svg>", "width and height" },
        { "<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 a 10\"><rect width=\"5\" height=\"5\"/></svg>", "not four numbers" },
        { "<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 10 10\"><text>Hi</text></svg>", "<text>" },
        { "<svg xmlns=\"http://www.w3.org/2000/svg\" xmlns:xlink=\"http://www.w3.org/1999/xlink\" viewBox=\"0 0 10 10\"><image xlink:href=\"pic.png\" width=\"5\" height=\"5\"/></svg>", "outside the file" },
        { "<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 10 10\"><rect x=\"20\" width=\"5\" height=\"5\"/></svg>", "renders nothing" },
        { "<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 10 10\"></svg>", "renders nothing" },
        { "<html><body/></html>", "not <svg>" },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_broken_file_throws_naming_the_file_and_the_fault(string svg, string fault)
    {
        var e = Assert.Throws<InvalidDataException>(() => Rasterise(svg, 1f));
        Assert.StartsWith("Ui/fixture.svg: ", e.Message);
        Assert.Contains(fault, e.Message);
    }

    [Fact]
    public void A_root_point_is_read_in_viewBox_units_from_its_top_left_and_a_bad_one_names_the_file()
    {
        using var content = new TempContent();
        // The replacement puts the attribute on the root element, because "viewBox=" occurs just
        // once in the fixture.
        content.Write("Ui/a.svg", Fixture.Replace("viewBox=", "data-tip=\"12 26\" viewBox="));
        content.Write("Ui/b.svg", Fixture.Replace("viewBox=", "data-tip=\"12\" viewBox="));
        var loader = new SvgSpriteLoader(content.store, "Ui", () => 1f);
        // Both must be loaded first, as a name that was never loaded gives null below. Loading "b"
        // succeeds despite its bad point; the error comes only when the point is asked for.
        loader.LoadSprite("Ui/a", 1f);
        loader.LoadSprite("Ui/b", 1f);
        // The attribute holds (12, 26) and the viewBox starts at (10, 20), which leaves (2, 6).
        Assert.Equal(new Vector2(2, 6), loader.RootPoint("Ui/a", "data-tip"));
        Assert.Null(loader.RootPoint("Ui/a", "data-other"));
        Assert.Null(loader.RootPoint("Ui/never-loaded", "data-tip"));
        var e = Assert.Throws<InvalidDataException>(() => loader.RootPoint("Ui/b", "data-tip"));
        Assert.Contains("Ui/b.svg", e.Message);
    }

    public static TheoryData<string> ArtFiles()
    {
        var data = new TheoryData<string>();
        // The cases come from the folder itself, so a new SVG is tested without being listed here.
        // Sorting keeps their order stable.
        foreach (var f in Directory.EnumerateFiles(LevelFiles.FindContent().PathOf(MainScene.UiFolder), "*.svg").Order())
            data.Add(Path.GetFileNameWithoutExtension(f));
        return data;
    }

    [Theory]
    [MemberData(nameof(ArtFiles))]
    public void Every_art_file_loads_at_its_viewBox_size_at_both_scales(string file)
    {
        var store = LevelFiles.FindContent();
        var loader = new SvgSpriteLoader(store, MainScene.UiFolder, () => 1f);
        // The expected size is read from the XML independently of the loader. Splitting on single
        // spaces means the art files must separate the four numbers that way; `box[2]` and
        // `box[3]` are width and height.
        var box = XDocument.Parse(store.ReadText($"Ui/{file}.svg")).Root!.Attribute("viewBox")!.Value.Split(' ').Select(float.Parse).ToArray();
        foreach (float scale in new[] { 1f, 2f })
        {
            var s = loader.LoadSprite("Ui/" + file, scale)!;
            Assert.Equal(new Vector2(box[2], box[3]), s.size);
            // A fractional pixel width is rounded up so the picture's edge is not cut off: 33.5
            // units would need 34 pixels at scale 1 and 67 at scale 2.
            Assert.Equal((int)MathF.Ceiling(box[2] * scale), s.texture.width);
        }
        // Only files with a `data-tip` are checked here; for the others `RootPoint` returns null.
        if (loader.RootPoint("Ui/" + file, "data-tip") is { } tip)
            Assert.True(tip.X > 0 && tip.Y > 0 && tip.X < box[2] && tip.Y < box[3], $"tip {tip} outside the picture");
    }

    [Fact]
    public void The_game_uses_the_art_files_and_puts_the_hands_fingertip_on_the_moving_point()
    {
        using var host = Play.Start();
        Assert.Empty(host.log.errors);
        var hud = UIController.instance!.gamePlay;
        var bar = hud.transform.Find("TopBar")!.gameObject.GetComponent<Image>()!.sprite!;
        // The "Ui/" in the name shows that the sprite came from a file; the shape drawn in its
        // absence has the bare name.
        Assert.Equal(("Ui/top-bar", new Vector2(680, 170)), (bar.name, bar.size));
        Assert.Equal("Ui/icon-done", hud.item1.passSprite!.name);
        Assert.Equal("Ui/hint", UIController.instance.hintObj!.sprite!.name);

        // The fingertip of the picture is at the hand object's origin (where the path tween puts it).
        var hand = TutorialManager.instance!.handObj;
        var picture = hand.transform.Find("HandPicture")!.gameObject;
        var sprite = picture.GetComponent<Image>()!.sprite!;
        var tip = XDocument.Parse(LevelFiles.FindContent().ReadText("Ui/hand.svg")).Root!.Attribute("data-tip")!.Value.Split(' ').Select(float.Parse).ToArray();
        var r = picture.GetComponent<Image>()!.rectTransform.rect;
        // SVG measures y downwards from the top, while the rect's y grows upwards, so the tip is
        // subtracted from the top edge. In a rect at (-50, -50) of size 100 × 100, a tip of (20,
        // 10) lands at (-30, 40).
        var tipLocal = new Vector3(r.x + tip[0], r.y + r.height - tip[1], 0);
        var world = picture.transform.TransformPoint(tipLocal);
        var origin = hand.transform.position;
        // The 3 is the number of decimal places compared, which absorbs float error from the
        // transforms.
        Assert.Equal(origin.X, world.X, 3);
        Assert.Equal(origin.Y, world.Y, 3);
        // The tip sum above holds only if one viewBox unit is one local unit, that is, if the
        // picture is shown at its own size.
        Assert.Equal(sprite.size, new Vector2(r.width, r.height));
    }

    /// <summary>
    /// Widths 1080 and 1440 are 1.5 and 2 times 720. A width of 540 would give 0.75 by the same
    /// ratio, but the expected scale is 1.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 1f)]
    [InlineData(1080, 1920, 1.5f)]
    [InlineData(1440, 2560, 2f)]
    public void The_art_is_rasterised_at_the_levels_raster_scale_for_the_window(int w, int h, float scale)
    {
        using var host = Play.Start(Play.Seen(), width: w, height: h);
        var hud = UIController.instance!.gamePlay;
        var bar = hud.transform.Find("TopBar")!.gameObject.GetComponent<Image>()!.sprite!;
        Assert.Equal(scale, bar.pixelsPerUnit);
        Assert.Equal(new Vector2(680, 170), bar.size);
        // A picture from the level must have the same scale as the interface art.
        Assert.Equal(scale, Play.Level.listImagePoseBefore[0].sprite!.pixelsPerUnit);
    }

    [Theory]
    [InlineData("top-bar", "<svg xmlns=\"http://www.w3.org/2000/svg\"><rect", "Ui/top-bar.svg: XML is not well-formed")]
    [InlineData("hand", null, "Ui/hand.svg is missing")]
    [InlineData("tick", "<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 36 36\"><text>ok</text></svg>", "Ui/tick.svg: <text>")]
    public void The_game_starts_with_a_broken_or_missing_art_file_logging_one_line_and_drawing_a_plain_shape(string file, string? text, string logged)
    {
        using var content = new TempContent();
        // Null stands for a missing file. The content has to be changed before the game starts,
        // because the art is loaded during the start.
        if (text is null) content.Delete($"Ui/{file}.svg");
        else content.Write($"Ui/{file}.svg", text);

        using var host = Play.Start(content: content);
        // Exactly one error is allowed, so the fault must not be logged again for each use or
        // scale.
        var error = Assert.Single(host.log.errors);
        Assert.StartsWith(logged, error);
        Assert.Equal(State.Play, Play.Controller.currentState);

        var hud = UIController.instance!.gamePlay;
        // Each file appears at a different place in the scene, and "tick" is reached by the
        // default arm. A new case shown elsewhere needs an arm of its own.
        Sprite shown = file switch
        {
            "top-bar" => hud.transform.Find("TopBar")!.gameObject.GetComponent<Image>()!.sprite!,
            "hand" => TutorialManager.instance!.handObj.transform.Find("HandPicture")!.gameObject.GetComponent<Image>()!.sprite!,
            _ => hud.item1.passObj.GetComponent<Image>()!.sprite!,
        };
        Assert.Equal(file, shown.name); // the code-drawn stand-in, not "Ui/..."
        Assert.Equal("Ui/icon-done", hud.item1.passSprite!.name); // the other pieces still come from their files
    }
}

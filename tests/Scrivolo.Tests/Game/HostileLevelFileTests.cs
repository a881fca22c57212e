using System.Net;
using System.Net.Sockets;
using Scrivolo.Engine.Core;
using Scrivolo.Engine.Logging;
using Scrivolo.Engine.Services;
using Scrivolo.Game;
using Scrivolo.Tests.Support;

namespace Scrivolo.Tests.Game;

/// <summary>
/// Level files that try to reach outside the game, through the real loader: each is refused with an error naming the
/// file and the element, and nothing outside is touched: a loopback listener counts every connection, and a named pipe
/// notices being opened.
/// </summary>
public sealed class HostileLevelFileTests : IDisposable
{
    const string Level = "Levels/Level3";
    readonly TempContent content = new();
    readonly TcpListener listener = new(IPAddress.Loopback, 0);
    readonly string pipe;
    int connections;
    volatile bool pipeOpened;

    public HostileLevelFileTests()
    {
        listener.Start();
        _ = AcceptAll();
        pipe = Path.Combine(content.root, "sentinel.png");
        NamedPipe.Make(pipe);
        // Opening a pipe for writing waits for a reader: this thread wakes only if the loader opens the file.
        new Thread(() =>
        {
            try
            {
                using var w = new FileStream(pipe, FileMode.Open, FileAccess.Write);
                pipeOpened = true;
            }
            catch (IOException) { }
        })
        { IsBackground = true }.Start();
    }

    async Task AcceptAll()
    {
        try
        {
            while (true)
            {
                using var client = await listener.AcceptTcpClientAsync();
                Interlocked.Increment(ref connections);
            }
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException) { }
    }

    public void Dispose()
    {
        listener.Stop();
        // Wakes the watcher thread if nothing did (a reader that does not wait for a writer).
        NamedPipe.Wake(pipe, asWriter: false);
        content.Dispose();
    }

    string Http => $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}";

    /// <summary>Level 1 with <paramref name="inject"/> as the first thing inside its first piece.</summary>
    string Hostile(string inject, string prolog = "")
    {
        string text = content.store.ReadText("Levels/Level1.svg");
        int piece = text.IndexOf("<g class=\"image\">", StringComparison.Ordinal) + "<g class=\"image\">".Length;
        text = text.Insert(piece, inject);
        return prolog + text.Replace("<svg xmlns=\"http://www.w3.org/2000/svg\"",
            "<svg xmlns=\"http://www.w3.org/2000/svg\" xmlns:xlink=\"http://www.w3.org/1999/xlink\"");
    }

    const string Piece = "before/g.image[1]";

    public static TheoryData<string, string, string, string> References => new()
    {
        // case, what is put in the piece ({http}, {pipe}), the element named, what the reason says
        { "image by file URL", "<image href=\"file://{pipe}\" width=\"10\" height=\"10\"/>", Piece + "/image", "outside the file" },
        { "image by path", "<image xlink:href=\"{pipe}\" width=\"10\" height=\"10\"/>", Piece + "/image", "outside the file" },
        { "image by relative path", "<image href=\"sentinel.png\" width=\"10\" height=\"10\"/>", Piece + "/image", "outside the file" },
        { "image over http", "<image href=\"{http}/a.png\" width=\"10\" height=\"10\"/>", Piece + "/image", "outside the file" },
        { "use over http", "<use href=\"{http}/pieces.svg#a\"/>", Piece + "/use", "outside the file" },
        { "use of another file", "<use xlink:href=\"pieces.svg#a\"/>", Piece + "/use", "outside the file" },
        { "fill from another file", "<rect width=\"9\" height=\"9\" fill=\"url({http}/p.svg#g)\"/>", Piece + "/rect[1]", "fill: url(" },
        { "fill in a style attribute", "<rect width=\"9\" height=\"9\" style=\"fill:url('{http}/p.svg#g')\"/>", Piece + "/rect[1]", "style: url(" },
        { "style sheet import", "<style>@import url({http}/a.css);</style>", Piece + "/style", "@import" },
        { "style sheet background", "<style>rect { fill: url({http}/p.svg#g) }</style>", Piece + "/style", "style sheet url(" },
        { "filter image", "<filter id=\"f\"><feImage href=\"{http}/a.png\"/></filter>", Piece + "/filter#f/feImage", "outside the file" },
        { "embedded SVG image", "<image href=\"data:image/svg+xml;utf8,&lt;svg xmlns='http://www.w3.org/2000/svg'&gt;&lt;image href='{http}/b.png'/&gt;&lt;/svg&gt;\" width=\"9\" height=\"9\"/>", Piece + "/image", "not a PNG, JPEG" },
        { "script", "<script href=\"{http}/a.js\"/>", Piece + "/script", "picture and nothing else" },
        { "foreign content", "<foreignObject width=\"9\" height=\"9\"><div xmlns=\"http://www.w3.org/1999/xhtml\">x</div></foreignObject>", Piece + "/foreignObject", "picture and nothing else" },
    };

    [Theory]
    [MemberData(nameof(References))]
    public void An_outside_reference_is_refused_and_nothing_outside_is_touched(string name, string inject, string element, string reason)
    {
        _ = name;
        content.Write(Level + ".svg", Hostile(inject.Replace("{http}", Http).Replace("{pipe}", pipe)));

        var e = Assert.Throws<LevelFormatException>(() => Load());

        Assert.Equal(Level, e.file);
        Assert.Equal(element, e.element);
        Assert.Contains(reason, e.reason);
        AssertNothingTouched();
    }

    [Fact]
    public void A_linked_style_sheet_is_refused()
    {
        content.Write(Level + ".svg", Hostile("", $"<?xml-stylesheet type=\"text/css\" href=\"{Http}/a.css\"?>"));
        var e = Assert.Throws<LevelFormatException>(() => Load());
        Assert.Equal("svg document", e.element);
        Assert.Contains("xml-stylesheet", e.reason);
        AssertNothingTouched();
    }

    [Fact]
    public void References_inside_the_file_and_embedded_images_still_draw()
    {
        // A 1 x 1 opaque red PNG, a gradient and a use of an element of the same file.
        const string png = "iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAYAAAAfFcSJAAAADUlEQVR42mP8z8DwHwAFBQIAX8jx0gAAAABJRU5ErkJggg==";
        content.Write(Level + ".svg", Hostile(
            $"<defs><linearGradient id=\"g\"><stop offset=\"0\" stop-color=\"#00f\"/></linearGradient><rect id=\"r\" width=\"20\" height=\"20\"/></defs>" +
            $"<image href=\"data:image/png;base64,{png}\" x=\"0\" y=\"0\" width=\"20\" height=\"20\"/>" +
            "<use href=\"#r\" x=\"700\" y=\"0\" fill=\"url(#g)\"/>"));

        var template = Load();

        var image = template.GetComponent<Level>()!.listImagePoseBefore[0].sprite!.texture.image!;
        // The piece now reaches the canvas corners: the embedded picture top left, the blue copy top right.
        Assert.True(image.width >= 719, $"piece is {image.width} wide");
        Assert.Equal(255, image.pixels[(1 * image.width + 1) * 4]);       // red
        Assert.Equal(255, image.pixels[(1 * image.width + image.width - 3) * 4 + 2]); // blue
        AssertNothingTouched();
    }

    [Fact]
    public void A_file_over_the_size_cap_is_refused_before_it_is_read()
    {
        var templates = new LevelTemplates(new LevelFiles(content.store, 64 * 1024), () => 1f, _ => null);
        string text = content.store.ReadText("Levels/Level1.svg");
        content.Write(Level + ".svg", text.Replace("</svg>", "<!--" + new string('x', 64 * 1024) + "--></svg>"));
        var e = Assert.Throws<InvalidDataException>(() => templates.Template(Level));
        Assert.Contains("Levels/Level3.svg", e.Message);
        Assert.Contains("larger than 65536 bytes", e.Message);

        // The shipped cap is 4 MB, and every shipped level is well below it.
        var log = new MemoryLog();
        Assert.Equal(4 * 1024 * 1024, LevelFiles.With(LevelFiles.FindContent(), DeploymentSettings.Load(LevelFiles.FindContent(), log), log).maxBytes);
        Assert.Equal(4 * 1024 * 1024, new LevelFiles(content.store).maxBytes);
    }

    [Theory]
    [InlineData("/dev/zero")]
    [InlineData("{pipe}")]
    public void A_link_to_a_device_or_a_pipe_is_refused_without_reading_it(string target)
    {
        if (!OperatingSystem.IsLinux()) return;
        string path = content.store.PathOf(Level + ".svg");
        File.Delete(path);
        File.CreateSymbolicLink(path, target.Replace("{pipe}", pipe));
        var e = Assert.Throws<InvalidDataException>(() => Load());
        Assert.Contains("Levels/Level3.svg", e.Message);
        Assert.Contains("not a regular file", e.Message);
        AssertNothingTouched();
    }

    [Fact]
    public void The_game_names_the_refused_element_and_plays_the_level_before()
    {
        content.Write(Level + ".svg", Hostile($"<image href=\"{Http}/a.png\" width=\"10\" height=\"10\"/>"));
        using var host = Play.Start(Play.Seen(3, 3), content: content);
        Assert.Equal(2, Play.Controller.currentLevelID);
        var error = Assert.Single(host.log.errors);
        Assert.Contains($"Levels/Level3: {Piece}/image", error);
        AssertNothingTouched();
    }

    GameObject Load() => new LevelTemplates(new LevelFiles(content.store), () => 1f, _ => null).Template(Level)!;

    void AssertNothingTouched()
    {
        // A connection or an open may still be on its way: give it a moment to be counted.
        Thread.Sleep(50);
        Assert.Equal(0, Volatile.Read(ref connections));
        Assert.False(pipeOpened, "the loader opened a file outside the level");
    }
}

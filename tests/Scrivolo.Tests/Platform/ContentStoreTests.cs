/*
 * Checks that ContentStore turns relative names into paths inside its root, reads files as bytes
 * or text, and finds its root when none is given. The constructor lays out a small content folder
 * in a TempFolder with a file beside it, and the name and read tests use the store opened there.
 * The FindDefault tests build their own folder trees in the same TempFolder and pass the program's
 * and the current folder explicitly, so the real ones do not matter.
 */
using Scrivolo.Engine.Content;

namespace Scrivolo.Tests.Platform;

/// <summary>
/// xUnit creates a new instance for each test case and disposes it afterwards, so no case sees
/// folders made by another.
/// </summary>
public sealed class ContentStoreTests : IDisposable
{
    readonly TempFolder temp = new();
    readonly ContentStore content;

    public ContentStoreTests()
    {
        // Kept in its own subfolder so the FindDefault cases, which walk up from the temp folder, do not see it.
        Directory.CreateDirectory(temp.PathOf("game", "content", "Levels"));
        // The encoding writes a byte order mark, which ReadText has to drop, and the ü takes two
        // bytes in UTF-8, so decoding with another encoding would show.
        File.WriteAllText(temp.PathOf("game", "content", "Levels", "Level7.svg"), "<svg>ü</svg>", new System.Text.UTF8Encoding(true));
        // 255 never occurs in valid UTF-8, so these bytes survive only a read that does no text
        // decoding.
        File.WriteAllBytes(temp.PathOf("game", "content", "Levels", "..hidden"), [0, 1, 2, 255]);
        // This file exists where "../secret.txt" points, so that name has to be rejected for its
        // form and not because nothing is there.
        File.WriteAllText(temp.PathOf("game", "secret.txt"), "outside the content folder");
        content = new ContentStore(temp.PathOf("game", "content"));
    }

    public void Dispose() => temp.Dispose();

    /// <summary>
    /// Windows forms such as drive letters and backslashes are listed for every platform, and the
    /// last entry is an absolute path in the running platform's own form. "Levels/.." would end at
    /// the root itself, yet is rejected too: a ".." segment is refused wherever it leads.
    /// </summary>
    public static TheoryData<string> BadNames => new()
    {
        "",
        "   ",
        "..",
        "../secret.txt",
        "Levels/..",
        "Levels/../../secret.txt",
        "Levels\\..\\..\\secret.txt",
        "/etc/passwd",
        "\\Windows\\win.ini",
        "//server/share/file",
        "C:/Windows/win.ini",
        "C:Levels/Level7.svg",
        "Levels/Level7.svg\0.png",
        Path.Combine(Path.GetTempPath(), "secret.txt"),
    };

    [Theory, MemberData(nameof(BadNames))]
    public void Names_that_are_empty_rooted_or_climb_out_are_rejected_by_every_call(string name)
    {
        var error = Assert.Throws<ArgumentException>(() => content.PathOf(name));
        Assert.False(string.IsNullOrWhiteSpace(error.Message));
        // Exists throws as well; returning false would make a malformed name look like a missing
        // file.
        Assert.Throws<ArgumentException>(() => content.Exists(name));
        Assert.Throws<ArgumentException>(() => content.ReadBytes(name));
        Assert.Throws<ArgumentException>(() => content.ReadText(name));
    }

    [Theory]
    [InlineData("Levels/Level7.svg")]
    [InlineData("Levels\\Level7.svg")]
    [InlineData("Levels/./Level7.svg")]
    [InlineData("./Levels//Level7.svg")]
    public void Relative_names_resolve_inside_the_folder(string name)
    {
        // Both kinds of slash, "." segments and doubled slashes all come down to the same path.
        Assert.Equal(temp.PathOf("game", "content", "Levels", "Level7.svg"), content.PathOf(name));
        Assert.True(content.Exists(name));
    }

    [Fact]
    public void Reads_bytes_exactly_and_text_as_utf8_without_the_byte_order_mark()
    {
        Assert.Equal("<svg>ü</svg>", content.ReadText("Levels/Level7.svg"));
        // A file whose name merely starts with two dots is not a way out.
        Assert.Equal([0, 1, 2, 255], content.ReadBytes("Levels/..hidden"));
    }

    [Fact]
    public void A_missing_file_is_reported_by_name()
    {
        Assert.False(content.Exists("Levels/Level99.svg"));
        var error = Assert.Throws<FileNotFoundException>(() => content.ReadBytes("Levels/Level99.svg"));
        // The message carries the name as the caller gave it.
        Assert.Contains("Levels/Level99.svg", error.Message);
        Assert.Throws<FileNotFoundException>(() => content.ReadText("Levels/Level99.svg"));
    }

    [Theory]
    // Folders to create (';'-separated), the program's folder, the current folder, the content folder expected.
    [InlineData("app/content/Levels", "app", "elsewhere", "app/content")]
    [InlineData("repo/content/Levels", "elsewhere", "repo/src/deep", "repo/content")]
    [InlineData("repo/content/Levels", "repo/bin/Debug/net10.0", "elsewhere", "repo/content")]
    [InlineData("repo/content/Levels;repo/src/content", "elsewhere", "repo/src/deep", "repo/content")]
    [InlineData("app/content/Levels;repo/content/Levels", "app", "repo", "app/content")]
    public void FindDefault_prefers_the_programs_content_then_walks_up(string folders, string baseDir, string currentDir, string expected)
    {
        // The program's and current folders are created too, so a search starts from folders that
        // exist; creating one twice does no harm.
        foreach (string folder in folders.Split(';').Append(baseDir).Append(currentDir))
            Directory.CreateDirectory(temp.PathOf(folder));

        // A content folder counts only if it holds "Levels". In the fourth case repo/src/content
        // lacks it, so the walk goes on up to repo/content; in the fifth both candidates qualify
        // and the program's folder wins.
        var found = ContentStore.FindDefault("Levels", temp.PathOf(baseDir), temp.PathOf(currentDir));

        Assert.Equal(temp.PathOf(expected), found.root);
    }

    [Fact]
    public void FindDefault_lists_where_it_looked_when_nothing_is_found()
    {
        Directory.CreateDirectory(temp.PathOf("app", "content"));   // no Levels: not the game's content
        Directory.CreateDirectory(temp.PathOf("work", "here"));

        // The walk continues above the temp folder, so this test needs no content/Levels in any
        // folder higher up.
        var error = Assert.Throws<DirectoryNotFoundException>(() => ContentStore.FindDefault("Levels", temp.PathOf("app"), temp.PathOf("work", "here")));

        Assert.Contains(temp.PathOf("app", "content"), error.Message);
        Assert.Contains(temp.PathOf("work", "here", "content"), error.Message);
        Assert.Contains(temp.PathOf("work", "content"), error.Message);
    }
}

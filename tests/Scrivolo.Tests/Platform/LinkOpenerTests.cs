/*
 * Checks which targets the link opener accepts and how link addresses are read from the settings
 * file. Check returns the target to open, or null with a reason, and Open goes through the same
 * refusal and logs it. Tests that need real files make their own temporary folder and delete it in
 * a finally block, so a failed assertion leaves nothing behind.
 */
using Scrivolo.Engine.Content;
using Scrivolo.Engine.Logging;
using Scrivolo.Engine.Services;
using Scrivolo.Game;

namespace Scrivolo.Tests.Platform;

/// <summary>Only web addresses and the game's own files are opened.</summary>
public class LinkOpenerTests
{
    [Theory]
    [InlineData("https://store.scrivolo.example/apps?id=1", true)]
    [InlineData("http://example.org/a b", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("ftp://example.org/x", false)]
    [InlineData("--help", false)]
    [InlineData("xdg-open; rm -rf /", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("", false)]
    public void Web_addresses_pass_and_anything_else_outside_the_games_folders_does_not(string target, bool allowed)
    {
        // The folder given here is not created by the test, so no row can pass as one of the
        // game's files; only the web scheme can let a target through.
        var opener = new SystemLinkOpener(new MemoryLog(), Path.GetTempPath() + "scrivolo-none");
        Assert.Equal(allowed, opener.Check(target, out _) != null);
    }

    [Fact]
    public void A_file_the_game_wrote_may_be_opened_but_not_one_beside_its_folder()
    {
        var root = Directory.CreateTempSubdirectory("scrivolo-links-").FullName;
        try
        {
            var cache = Path.Combine(root, "cache");
            Directory.CreateDirectory(cache);
            var shared = Path.Combine(cache, "shared img.png");
            File.WriteAllText(shared, "png");
            // Its path starts with the same characters as the cache folder's, so comparing plain
            // prefixes without a separator would wrongly take it for a file inside.
            var beside = Path.Combine(root, "cache-other.png");
            File.WriteAllText(beside, "png");
            var log = new MemoryLog();
            var opener = new SystemLinkOpener(log, cache);
            Assert.Equal(shared, opener.Check(shared, out _));
            Assert.Null(opener.Check(beside, out _));
            // This path begins inside the cache folder but its ".." leads out to the neighbouring
            // file, so it has to be resolved before it is compared.
            Assert.Null(opener.Check(Path.Combine(cache, "..", "cache-other.png"), out _));
            Assert.Null(opener.Check(Path.Combine(cache, "missing.png"), out var reason));
            Assert.Equal("no such file", reason);
            Assert.False(opener.Open(beside));
            // The log is shared by the whole test, so a single entry also shows that the refused
            // Check calls log nothing; only Open does.
            Assert.Single(log.errors);
        }
        finally { Directory.Delete(root, true); }
    }

    [Fact]
    public void Deployment_settings_give_the_link_addresses_and_a_broken_file_leaves_them_empty()
    {
        // Reads the real content folder, so this fails if the settings there lose their "rate"
        // link or give it without https.
        var settings = DeploymentSettings.Load(LevelFiles.FindContent(), new MemoryLog());
        Assert.StartsWith("https://", settings.Link("rate"));
        Assert.Equal("", settings.Link("nothing"));
        var root = Directory.CreateTempSubdirectory("scrivolo-settings-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(root, "settings.json"), "{ not json");
            var log = new MemoryLog();
            // Broken JSON must not throw: loading still returns usable settings whose links are
            // empty, and logs one error naming the file.
            Assert.Equal("", DeploymentSettings.Load(new ContentStore(root), log).Link("rate"));
            Assert.Contains("settings.json", Assert.Single(log.errors));
        }
        finally { Directory.Delete(root, true); }
    }
}

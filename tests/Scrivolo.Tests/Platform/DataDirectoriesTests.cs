/*
 * Checks how the data and cache folders are picked and made: from an explicit option, from the XDG
 * variables, and in the system temporary folder when the cache folder cannot be made. Resolve or
 * ForXdg gives the paths and EnsureCreated then makes the folders. EnsureCreated may settle on
 * another cache folder, so the last test goes by what it returns. That test works in the real
 * temporary folder, beyond what the temp field covers, and clears up after itself.
 */
using Scrivolo.Engine.Content;

namespace Scrivolo.Tests.Platform;

public sealed class DataDirectoriesTests : IDisposable
{
    readonly TempFolder temp = new();

    public void Dispose() => temp.Dispose();

    [Fact]
    public void A_data_folder_option_holds_everything_and_EnsureCreated_makes_both_folders()
    {
        string option = temp.PathOf("my data");

        var dirs = DataDirectories.Resolve(option, "Scrivolo");
        dirs.EnsureCreated("Scrivolo");

        // One option gives both folders: the data folder is the option itself and the cache is
        // "cache" inside it. The comparison is by value, against a freshly built DataDirectories.
        Assert.Equal(new DataDirectories(option, Path.Combine(option, "cache")), dirs);
        Assert.True(Directory.Exists(dirs.dataDir));
        Assert.True(Directory.Exists(dirs.cacheDir));
        Assert.Equal(Path.GetFullPath("relative"), DataDirectories.Resolve("relative", "Scrivolo").dataDir);
    }

    [Theory]
    [InlineData(null, null, "/home/ada/.local/share/scrivolo", "/home/ada/.cache/scrivolo")]
    [InlineData("", "", "/home/ada/.local/share/scrivolo", "/home/ada/.cache/scrivolo")]
    [InlineData("/srv/data", "/srv/cache", "/srv/data/scrivolo", "/srv/cache/scrivolo")]
    // Relative values are not valid base folders and are ignored.
    [InlineData("data", "cache", "/home/ada/.local/share/scrivolo", "/home/ada/.cache/scrivolo")]
    public void Without_an_option_the_XDG_folders_are_used(string? dataHome, string? cacheHome, string expectedData, string expectedCache)
    {
        // The variables are handed in through a function, so the process's own environment is left
        // alone. GetValueOrDefault gives null for an unset name, the same as the null row.
        var environment = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = dataHome, ["XDG_CACHE_HOME"] = cacheHome };

        var dirs = DataDirectories.ForXdg(name => environment.GetValueOrDefault(name), "/home/ada", "Scrivolo");

        // The app name is joined on in lower case: /srv/data with "Scrivolo" gives
        // /srv/data/scrivolo. GetFullPath on both sides evens out the separators of the platform.
        Assert.Equal(Path.GetFullPath(expectedData), Path.GetFullPath(dirs.dataDir));
        Assert.Equal(Path.GetFullPath(expectedCache), Path.GetFullPath(dirs.cacheDir));
    }

    [Fact]
    public void A_folder_that_cannot_be_created_is_named_in_the_error()
    {
        // A file in the place of a parent folder makes creation fail whatever rights the test runs
        // with. For the data folder this is an error, not a fallback.
        File.WriteAllText(temp.PathOf("blocker"), "a file, not a folder");
        var dirs = DataDirectories.Resolve(temp.PathOf("blocker", "data"), "Scrivolo");

        var error = Assert.Throws<IOException>(() => dirs.EnsureCreated("Scrivolo"));
        Assert.Contains(dirs.dataDir, error.Message);
    }

    [Fact]
    public void A_temp_cache_folder_is_the_runs_own_goes_with_it_and_those_killed_runs_left_are_swept()
    {
        // A name of this test's own, so only its folders in the real temporary folder are looked at.
        string app = "Sweep" + Guid.NewGuid().ToString("N")[..10];
        // Repeats the folder naming being tested; the set-up, the assertions and the clean-up all
        // depend on it.
        string prefix = app.ToLowerInvariant() + "-cache-";
        string tmp = Path.GetTempPath();
        string data = temp.PathOf("data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "cache"), "a file where the cache folder should be");
        try
        {
            // Left behind: by a killed run (its lock free), and by a run from before folders were locked.
            string killed = Directory.CreateTempSubdirectory(prefix).FullName;
            File.WriteAllText(Path.Combine(killed, ".in-use"), "");
            File.WriteAllBytes(Path.Combine(killed, "shared img.png"), new byte[1000]);
            string unlocked = Directory.CreateTempSubdirectory(prefix).FullName;
            // With no lock file the age decides. Two hours old is swept, while justMade, also
            // without a lock, is kept because it is new.
            Directory.SetLastWriteTimeUtc(unlocked, DateTime.UtcNow.AddHours(-2));
            // Kept: a running game's, one being made this moment, and a link someone put there.
            string running = Directory.CreateTempSubdirectory(prefix).FullName;
            // The open handle is the lock. It is scoped to the try block, so it is closed before
            // the finally block deletes the folder.
            using var runningLock = new FileStream(Path.Combine(running, ".in-use"), FileMode.CreateNew, FileAccess.ReadWrite, FileShare.None);
            string justMade = Directory.CreateTempSubdirectory(prefix).FullName;
            string elsewhere = temp.PathOf("elsewhere");
            Directory.CreateDirectory(elsewhere);
            File.WriteAllText(Path.Combine(elsewhere, "keep.txt"), "mine");
            // The link carries the swept prefix, so a sweep that followed it would delete keep.txt
            // from the folder it points to.
            string link = Path.Combine(tmp, prefix + "link");
            Directory.CreateSymbolicLink(link, elsewhere);

            var first = DataDirectories.Resolve(data, app).EnsureCreated(app);
            Assert.StartsWith(Path.Combine(tmp, prefix), first.cacheDir);
            Assert.Contains(first.cacheDir, first.note);
            Assert.False(Directory.Exists(killed));
            Assert.False(Directory.Exists(unlocked));
            Assert.True(Directory.Exists(running) && Directory.Exists(justMade));
            Assert.Equal("mine", File.ReadAllText(Path.Combine(elsewhere, "keep.txt")));

            // A second run while the first goes on does not take the first one's folder.
            var second = DataDirectories.Resolve(data, app).EnsureCreated(app);
            Assert.NotEqual(first.cacheDir, second.cacheDir);
            Assert.True(Directory.Exists(first.cacheDir));

            // At exit each run's folder goes.
            TempCacheFolder.Release(first.cacheDir);
            TempCacheFolder.Release(second.cacheDir);
            Assert.False(Directory.Exists(first.cacheDir) || Directory.Exists(second.cacheDir));
        }
        finally
        {
            foreach (string left in Directory.EnumerateFileSystemEntries(tmp, prefix + "*"))
            {
                // A link is deleted without recursion, which removes the link and leaves its
                // target.
                if (new DirectoryInfo(left).LinkTarget != null) Directory.Delete(left);
                else Directory.Delete(left, recursive: true);
            }
        }
    }
}

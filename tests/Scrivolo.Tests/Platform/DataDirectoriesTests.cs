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
        var environment = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = dataHome, ["XDG_CACHE_HOME"] = cacheHome };

        var dirs = DataDirectories.ForXdg(name => environment.GetValueOrDefault(name), "/home/ada", "Scrivolo");

        Assert.Equal(Path.GetFullPath(expectedData), Path.GetFullPath(dirs.dataDir));
        Assert.Equal(Path.GetFullPath(expectedCache), Path.GetFullPath(dirs.cacheDir));
    }

    [Fact]
    public void A_folder_that_cannot_be_created_is_named_in_the_error()
    {
        File.WriteAllText(temp.PathOf("blocker"), "a file, not a folder");
        var dirs = DataDirectories.Resolve(temp.PathOf("blocker", "data"), "Scrivolo");

        var error = Assert.Throws<IOException>(() => dirs.EnsureCreated("Scrivolo"));
        Assert.Contains(dirs.dataDir, error.Message);
    }
}

using Scrivolo.LevelForge;
using Scrivolo.Platform;

namespace Scrivolo.Tests.Levels;

public class LevelBuildTests
{
    [Fact]
    public void Build_writes_the_same_bytes_every_time_and_they_are_the_shipped_levels()
    {
        var first = Forge.BuildTexts();
        var second = Forge.BuildTexts();
        Assert.Equal(Plan.Count, first.Count);
        Assert.Equal(first, second);
        var content = ContentStore.FindDefault();
        for (int i = 0; i < first.Count; i++)
            Assert.True(first[i] == content.ReadText($"Levels/Level{i + 1}.svg"), $"Level{i + 1}.svg differs from what LevelForge builds: run `dotnet run --project tools/LevelForge -- build`");
    }

    [Fact]
    public void Build_replaces_the_folder_and_removes_levels_beyond_the_plan()
    {
        string dir = Directory.CreateTempSubdirectory("levelforge-build-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(dir, $"Level{Plan.Count + 1}.svg"), "stale");
            File.WriteAllText(Path.Combine(dir, "Level1.svg"), "old");
            Assert.Equal(Plan.Count, Forge.Build(dir));
            Assert.False(File.Exists(Path.Combine(dir, $"Level{Plan.Count + 1}.svg")));
            Assert.StartsWith("<svg", File.ReadAllText(Path.Combine(dir, "Level1.svg")));
        }
        finally { Directory.Delete(dir, true); }
    }
}

/*
 * Checks that LevelForge builds the same level texts each time, that they match the shipped files,
 * and that a build replaces what its target folder held. A second class draws the built levels
 * onto one contact sheet and samples its pixels to show that no pose is blank.
 */
using Scrivolo.LevelForge;
using Scrivolo.Game;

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
        var content = LevelFiles.FindContent();
        // The list counts from 0 and the files from 1, so first[0] is compared with Level1.svg.
        for (int i = 0; i < first.Count; i++)
            Assert.True(first[i] == content.ReadText($"Levels/Level{i + 1}.svg"), $"Level{i + 1}.svg differs from what LevelForge builds: run `dotnet run --project tools/LevelForge -- build`");
    }

    [Fact]
    public void Build_replaces_the_folder_and_removes_levels_beyond_the_plan()
    {
        string dir = Directory.CreateTempSubdirectory("levelforge-build-").FullName;
        try
        {
            // One number past the plan, so no new file overwrites it; it disappears only if Build
            // removes it.
            File.WriteAllText(Path.Combine(dir, $"Level{Plan.Count + 1}.svg"), "stale");
            File.WriteAllText(Path.Combine(dir, "Level1.svg"), "old");
            Assert.Equal(Plan.Count, Forge.Build(dir));
            Assert.False(File.Exists(Path.Combine(dir, $"Level{Plan.Count + 1}.svg")));
            Assert.StartsWith("<svg", File.ReadAllText(Path.Combine(dir, "Level1.svg")));
        }
        finally { Directory.Delete(dir, true); }
    }
}

public class ContactSheetTests
{
    [Fact]
    public void The_sheet_has_a_drawn_cell_for_every_level()
    {
        var texts = Forge.BuildTexts();
        using var sheet = Forge.Sheet(texts, columns: 10, scale: 0.05f);
        // At this scale a pose is 36 by 64 pixels, a cell 104 by 104 and the sheet 1064 by 1064.
        // The fixed ten rows hold only for 91 to 100 levels.
        int poseW = (int)MathF.Ceiling(720 * 0.05f), poseH = (int)MathF.Ceiling(1280 * 0.05f);
        int cellW = poseW * 2 + 8 + 24, cellH = poseH + 40;
        Assert.Equal((10 * cellW + 24, 10 * cellH + 24), (sheet.Width, sheet.Height));
        for (int i = 0; i < texts.Count; i++)
        {
            // Both poses of each cell hold a picture, not the blank sheet.
            int x = 24 + (i % 10) * cellW, y = 24 + (i / 10) * cellH + 30;
            foreach (int left in new[] { x, x + poseW + 8 })
            {
                // Every second pixel in both directions gives 18 * 32 = 576 samples per pose.
                var colours = new HashSet<uint>();
                for (int py = y; py < y + poseH; py += 2)
                    for (int px = left; px < left + poseW; px += 2) colours.Add((uint)sheet.GetPixel(px, py));
                Assert.True(colours.Count > 8, $"level {i + 1}: a pose in the sheet has {colours.Count} colours");
            }
        }
    }
}

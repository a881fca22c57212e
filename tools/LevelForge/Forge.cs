using Scrivolo.Engine.Content;
using Scrivolo.LevelForge.Check;
using Scrivolo.LevelForge.Design;
using SkiaSharp;
using Scrivolo.Game;

namespace Scrivolo.LevelForge;

/// <summary>The tool's verbs: write the levels, check them, and picture them.</summary>
public static class Forge
{
    /// <summary>The text of every planned level, numbered from 1.</summary>
    public static List<string> BuildTexts()
    {
        var designs = Library.Designs();
        var texts = new List<string>(Plan.Levels.Length);
        for (int i = 0; i < Plan.Levels.Length; i++)
        {
            if (!designs.TryGetValue(Plan.Levels[i], out var d))
                throw new InvalidOperationException($"level {i + 1}: the plan names {Plan.Levels[i]}, which no subject draws");
            texts.Add(LevelWriter.Write(d, Plan.DrawRadius(i + 1)));
        }
        return texts;
    }

    /// <summary>Writes Level1.svg … into <paramref name="levelsDir"/>, replacing what is there; returns how many.</summary>
    public static int Build(string levelsDir)
    {
        var texts = BuildTexts();
        Directory.CreateDirectory(levelsDir);
        for (int i = 0; i < texts.Count; i++)
            File.WriteAllText(Path.Combine(levelsDir, $"Level{i + 1}.svg"), texts[i]);
        // Levels beyond the plan would be played as stale leftovers.
        for (int i = texts.Count + 1; File.Exists(Path.Combine(levelsDir, $"Level{i}.svg")); i++)
            File.Delete(Path.Combine(levelsDir, $"Level{i}.svg"));
        return texts.Count;
    }

    /// <summary>Checks levels 1..count of a content folder; prints findings; returns the errors.</summary>
    public static int Check(ContentStore content, IEnumerable<int> ids, TextWriter output, Func<int, string>? label = null, bool collection = false)
    {
        int errors = 0, warnings = 0, levels = 0;
        using var check = new LevelCheck(content);
        foreach (int id in ids)
        {
            levels++;
            foreach (var f in check.Level(id))
            {
                output.WriteLine(label == null ? f.ToString() : $"{label(id)}: {f}");
                if (f.warning) warnings++; else errors++;
            }
        }
        if (collection)
            foreach (var f in CollectionRules.All(check.entries))
            {
                output.WriteLine(f);
                if (f.warning) warnings++; else errors++;
            }
        output.WriteLine($"{levels} levels checked: {errors} error(s), {warnings} warning(s)");
        return errors;
    }

    /// <summary>A temporary content folder holding the game's content with other levels in place of its own.</summary>
    public static string TempContent(IReadOnlyList<string> levelTexts)
    {
        var source = Content().root;
        string root = Directory.CreateTempSubdirectory("levelforge-").FullName;
        foreach (var entry in Directory.EnumerateFileSystemEntries(source))
        {
            string name = Path.GetFileName(entry);
            if (name == "Levels") continue;
            string target = Path.Combine(root, name);
            if (Directory.Exists(entry)) Directory.CreateSymbolicLink(target, entry);
            else File.Copy(entry, target);
        }
        Directory.CreateDirectory(Path.Combine(root, "Levels"));
        for (int i = 0; i < levelTexts.Count; i++) File.WriteAllText(Path.Combine(root, "Levels", $"Level{i + 1}.svg"), levelTexts[i]);
        return root;
    }

    /// <summary>Checks one subject's designs at the most generous and the tightest draw boxes the game uses.</summary>
    public static int CheckSubject(ISubject subject, TextWriter output)
    {
        var designs = subject.Levels().ToList();
        var texts = designs.Select(d => LevelWriter.Write(d, Plan.DrawRadius(1)))
            .Concat(designs.Select(d => LevelWriter.Write(d, Plan.DrawRadius(Plan.Count)))).ToList();
        string root = TempContent(texts);
        try
        {
            int n = designs.Count;
            return Check(new ContentStore(root), Enumerable.Range(1, texts.Count), output,
                id => $"{designs[(id - 1) % n].key} at radius {(id <= n ? Plan.DrawRadius(1) : Plan.DrawRadius(Plan.Count))}");
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    /// <summary>All levels as numbered thumbnails, pose 1 with its strokes dashed beside pose 2.</summary>
    public static SKBitmap Sheet(IReadOnlyList<string> texts, int columns = 10, float scale = 0.16f)
    {
        int poseW = (int)MathF.Ceiling(720 * scale), poseH = (int)MathF.Ceiling(1280 * scale);
        int cellW = poseW * 2 + 8 + 24, cellH = poseH + 40;
        int rows = (texts.Count + columns - 1) / columns;
        var sheet = new SKBitmap(columns * cellW + 24, rows * cellH + 24);
        using var canvas = new SKCanvas(sheet);
        canvas.Clear(SKColors.White);
        using var typeface = SKTypeface.FromFile(Content().PathOf("Fonts/Fredoka-SemiBold.ttf")) ?? SKTypeface.Default;
        using var font = new SKFont(typeface, 22);
        using var ink = new SKPaint { Color = new SKColor(0x3b, 0x2f, 0x4a), IsAntialias = true };
        for (int i = 0; i < texts.Count; i++)
        {
            float x = 24 + (i % columns) * cellW, y = 24 + (i / columns) * cellH;
            using var before = Render.Before(texts[i], scale);
            using var after = Render.After(texts[i], scale);
            canvas.DrawText((i + 1).ToString(), x, y + 20, SKTextAlign.Left, font, ink);
            Render.Blit(canvas, before, x, y + 30);
            Render.Blit(canvas, after, x + poseW + 8, y + 30);
        }
        return sheet;
    }

    /// <summary>The repository's content/Levels, found from the working directory upwards.</summary>
    public static string RepoLevels() =>
        Path.Combine(RepoRoot() ?? throw new DirectoryNotFoundException("run LevelForge inside the repository (no Scrivolo.slnx above the working directory), or pass --out"),
            "content", "Levels");

    /// <summary>The repository's content folder when run inside the repository (what build writes), else the game's copy.</summary>
    public static ContentStore Content() =>
        RepoRoot() is { } root ? new ContentStore(Path.Combine(root, "content")) : LevelFiles.FindContent();

    static string? RepoRoot()
    {
        for (var dir = new DirectoryInfo(Environment.CurrentDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Scrivolo.slnx"))) return dir.FullName;
        return null;
    }
}

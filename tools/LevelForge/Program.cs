/*
 * Runs the level tool from the command line. Main chooses a command by the first argument and
 * returns that command's int as the process exit code: 0 for success, 1 for a broken rule or a
 * caught error, 2 for wrong usage. The commands read their options through Option, take designs
 * from Library or finished SVG texts from Forge, and write files or console lines. Bad input is
 * reported by throwing, which Main turns into one line on the error stream.
 */
using Scrivolo.Engine.Content;
using Scrivolo.LevelForge.Design;

namespace Scrivolo.LevelForge;

/// <summary>
/// dotnet run --project tools/LevelForge -- build | check | sheet [--level N] [--out FILE] | preview SUBJECT [--out DIR]
/// </summary>
public static class Program
{
    const string usage = "usage: LevelForge build [--out DIR] | check [--levels DIR] [--subject NAME] | sheet [--level N] [--out FILE] | preview SUBJECT [--out DIR] | subjects";

    public static int Main(string[] args)
    {
        if (args.Length == 0) { Console.Error.WriteLine(usage); return 2; }
        try
        {
            // Order matters for check: the arm with --subject must stand before the plain one,
            // which would otherwise take every check. A preview without a subject matches no arm
            // of its own and falls through to the usage text.
            return args[0] switch
            {
                "build" => BuildLevels(Option(args, "--out") ?? Forge.RepoLevels()),
                "check" when Option(args, "--subject") is { } name => Forge.CheckSubject(FindSubject(name), Console.Out) == 0 ? 0 : 1,
                "check" => CheckLevels(Option(args, "--levels")),
                "sheet" => Sheet(Option(args, "--level"), Option(args, "--out")),
                "preview" when args.Length >= 2 => Preview(args[1], Option(args, "--out") ?? "/tmp/levelforge-preview"),
                "subjects" => ListSubjects(),
                "plan" => ProposePlan(),
                _ => Fail(),
            };
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or ArgumentException or UnauthorizedAccessException)
        {
            // Only the four kinds in the filter end as a short message; any other exception leaves
            // Main unhandled and keeps its stack trace.
            Console.Error.WriteLine("LevelForge: " + e.Message);
            return 1;
        }
    }

    static int Fail()
    {
        Console.Error.WriteLine(usage);
        return 2;
    }

    static string? Option(string[] args, string name)
    {
        // The first occurrence of the name wins and the argument after it is the value. For "sheet
        // --level 3" the index is 1 and the result is "3"; a name that is absent or last gives
        // null, so the caller's default applies.
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    static ISubject FindSubject(string name) => Library.Find(name) ?? throw new ArgumentException($"no subject called \"{name}\"");

    static int BuildLevels(string levelsDir)
    {
        int n = Forge.Build(levelsDir);
        Console.WriteLine($"wrote {n} levels into {levelsDir}");
        return 0;
    }

    /// <summary>Checks the game's levels (or those in a folder holding Level1.svg …); exit 1 on any broken rule.</summary>
    static int CheckLevels(string? levelsDir)
    {
        if (levelsDir == null) return Forge.Check(Forge.Content(), Enumerable.Range(1, Plan.Count), Console.Out, collection: true) == 0 ? 0 : 1;
        var texts = new List<string>();
        // Numbering must start at 1 without gaps, because reading stops at the first missing file:
        // with levels 1, 2 and 4 present, two are checked.
        for (int i = 1; File.Exists(Path.Combine(levelsDir, $"Level{i}.svg")); i++) texts.Add(File.ReadAllText(Path.Combine(levelsDir, $"Level{i}.svg")));
        if (texts.Count == 0) throw new ArgumentException($"no Level1.svg in {levelsDir}");
        string root = Forge.TempContent(texts);
        // The exit code is worked out before the finally block deletes the temporary folder, which
        // also happens when the check throws.
        try { return Forge.Check(new ContentStore(root), Enumerable.Range(1, texts.Count), Console.Out, collection: true) == 0 ? 0 : 1; }
        finally { Directory.Delete(root, true); }
    }

    /// <summary>The contact sheet of the built levels, or one level large with its guides.</summary>
    static int Sheet(string? level, string? outPath)
    {
        var texts = Forge.BuildTexts();
        if (level != null)
        {
            if (!int.TryParse(level, out int n) || n < 1 || n > texts.Count) throw new ArgumentException($"--level must be 1 to {texts.Count} (is \"{level}\")");
            outPath ??= $"level{n}.png";
            // Levels count from 1 and the list from 0, so level 1 is texts[0]; the range test
            // above keeps this index valid.
            using var pair = Render.Pair(texts[n - 1], 0.6f, guides: true);
            Render.SavePng(pair, outPath);
        }
        else
        {
            outPath ??= "levels-sheet.png";
            using var sheet = Forge.Sheet(texts);
            Render.SavePng(sheet, outPath);
        }
        Console.WriteLine($"wrote {Path.GetFullPath(outPath)}");
        return 0;
    }

    /// <summary>Prints a proposed order of the levels, as the lines of the plan.</summary>
    static int ProposePlan()
    {
        var designs = Library.Designs();
        // Only the first Plan.Opening entries are held fixed; the planner orders the rest afresh,
        // so later entries of the plan have no influence here.
        var order = Planner.Propose(designs, Plan.Levels.Take(Plan.Opening).ToList());
        for (int i = 0; i < order.Count; i++)
        {
            var d = designs[order[i]];
            // The indent, quotes, comma and trailing comment make each line valid as an entry of
            // Plan.Levels.
            Console.WriteLine($"        \"{order[i]}\", // {i + 1}: {d.parts.Count} part{(d.parts.Count == 1 ? "" : "s")}, difficulty {d.difficulty}");
        }
        return 0;
    }

    static int ListSubjects()
    {
        foreach (var d in Library.Designs().Values)
            Console.WriteLine($"{d.key,-28} parts {d.parts.Count}  difficulty {d.difficulty}  anim {(d.after.Any(p => p.anim != null) ? "yes" : "no ")}  sound {d.sound ?? "-",-8} {d.title}");
        return 0;
    }

    /// <summary>Writes each of a subject's levels as SVG and as a picture (pose 1 with guides beside pose 2).</summary>
    static int Preview(string name, string outDir)
    {
        // Looked up before the folder is created, so an unknown name leaves nothing behind.
        var subject = FindSubject(name);
        Directory.CreateDirectory(outDir);
        foreach (var d in subject.Levels())
        {
            string svg = LevelWriter.Write(d, 36);
            // Subject and variant together name the files, so two levels sharing both would
            // overwrite each other.
            string stem = Path.Combine(outDir, $"{d.subject}-{d.variant}");
            File.WriteAllText(stem + ".svg", svg);
            using var pair = Render.Pair(svg, 0.5f, guides: true);
            Render.SavePng(pair, stem + ".png");
            Console.WriteLine($"{stem}.png  ({d.parts.Count} part{(d.parts.Count == 1 ? "" : "s")}) {d.title}");
        }
        return 0;
    }
}

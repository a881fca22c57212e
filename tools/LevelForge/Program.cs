using Scrivolo.LevelForge.Design;

namespace Scrivolo.LevelForge;

/// <summary>
/// dotnet run --project tools/LevelForge -- build | check | sheet [--level N] [--out FILE] | preview SUBJECT [--out DIR]
/// </summary>
public static class Program
{
    const string usage = "usage: LevelForge build [--out DIR] | check [--levels DIR] | sheet [--level N] [--out FILE] | preview SUBJECT [--out DIR] | subjects";

    public static int Main(string[] args)
    {
        if (args.Length == 0) { Console.Error.WriteLine(usage); return 2; }
        try
        {
            return args[0] switch
            {
                "preview" when args.Length >= 2 => Preview(args[1], Option(args, "--out") ?? "/tmp/levelforge-preview"),
                "subjects" => ListSubjects(),
                _ => Fail(),
            };
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or ArgumentException or UnauthorizedAccessException)
        {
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
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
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
        var subject = Library.Find(name) ?? throw new ArgumentException($"no subject called \"{name}\"");
        Directory.CreateDirectory(outDir);
        foreach (var d in subject.Levels())
        {
            string svg = LevelWriter.Write(d, 36);
            string stem = Path.Combine(outDir, $"{d.subject}-{d.variant}");
            File.WriteAllText(stem + ".svg", svg);
            using var pair = Render.Pair(svg, 0.5f, guides: true);
            Render.SavePng(pair, stem + ".png");
            Console.WriteLine($"{stem}.png  ({d.parts.Count} part{(d.parts.Count == 1 ? "" : "s")}) {d.title}");
        }
        return 0;
    }
}

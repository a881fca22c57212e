using System.Text;
using Scrivolo.Game.Fairness;

namespace Scrivolo.Game.Maker;

/// <summary>
/// A puzzle file from outside the game (named on the command line, dropped on the window, or on the shelf): read with
/// the limits of a level file (a regular file, at most the size cap), read as a level (references only within the
/// file, entity and nesting limits), then judged. A file that fails is refused with one line for the player.
/// </summary>
public static class PuzzleFile
{
    public const string Suffix = ".scrivolo.svg";

    /// <summary>An opened puzzle: its name and text, or why it was refused (a short line for the player, and the
    /// details for the log).</summary>
    public sealed record Opened(string name, string? text, string? refusal, LevelDocument? doc = null, string? detail = null)
    {
        public bool ok => text != null;
    }

    /// <summary>Reads the file at <paramref name="path"/> by the road of the level files (their limits), then as a
    /// level, then judges it.</summary>
    public static Opened Open(string path, LevelFiles files)
    {
        string name = NameOf(path);
        string text;
        try { text = files.ReadTextAt(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentException or NotSupportedException)
        {
            return new(name, null, $"It cannot be opened: {Plain(e)}.", detail: e.Message);
        }
        return Judge(name, text);
    }

    /// <summary>A puzzle's text read as a level and judged.</summary>
    public static Opened Judge(string name, string text)
    {
        LevelDocument doc;
        try { doc = LevelSvgReader.Read(text, "Puzzles/" + name); }
        catch (LevelFormatException e) { return new(name, null, "It is not a puzzle file the game can read.", detail: e.Message); }
        var refusal = PuzzleJudge.Judge(doc).FirstOrDefault(f => !f.warning);
        return refusal == null ? new(name, text, null, doc) : new(name, null, "It is not fair. " + PuzzleJudge.Say(refusal), detail: refusal.message);
    }

    /// <summary>The puzzle's name from its file's: letters, digits, spaces, '-' and '_', at most 32, else "Puzzle".</summary>
    public static string NameOf(string path)
    {
        string file = Path.GetFileName(path);
        if (file.EndsWith(Suffix, StringComparison.OrdinalIgnoreCase)) file = file[..^Suffix.Length];
        else if (file.EndsWith(".svg", StringComparison.OrdinalIgnoreCase)) file = file[..^4];
        var sb = new StringBuilder();
        foreach (char c in file)
            if (char.IsLetterOrDigit(c) || c is ' ' or '-' or '_') sb.Append(c);
        // What is dropped leaves no run of spaces: "a & b" is "a b".
        string name = System.Text.RegularExpressions.Regex.Replace(sb.ToString(), " {2,}", " ").Trim();
        if (name.Length > 32) name = name[..32].Trim();
        return name.Length == 0 ? "Puzzle" : name;
    }

    static string Plain(Exception e) => e switch
    {
        FileNotFoundException or DirectoryNotFoundException => "there is no such file",
        UnauthorizedAccessException => "it may not be read",
        InvalidDataException => e.Message.Contains("regular") ? "it is not a regular file" : "it is larger than a puzzle can be",
        _ => e.Message,
    };
}

/// <summary>The player's puzzles, made and received, as files NAME.scrivolo.svg in a folder of the data folder.</summary>
public sealed class PuzzleShelf(string folder, LevelFiles files)
{
    public readonly string folder = folder;
    /// <summary>The road every puzzle file is read by, with the level files' limits.</summary>
    public readonly LevelFiles files = files;

    // What each file read as when last listed: the list opens often, and reading and judging a puzzle costs
    // milliseconds, so a file whose time and length have not changed is not read again. Main thread.
    readonly Dictionary<string, (DateTime written, long length, PuzzleFile.Opened opened)> seen = [];

    /// <summary>The puzzles kept, by name; files that are no longer fair or readable are left out.</summary>
    public List<PuzzleFile.Opened> List()
    {
        if (!Directory.Exists(folder)) { seen.Clear(); return []; }
        var paths = Directory.EnumerateFiles(folder, "*" + PuzzleFile.Suffix).Order(StringComparer.OrdinalIgnoreCase).ToList();
        foreach (var gone in seen.Keys.Except(paths).ToList()) seen.Remove(gone);
        return paths.Select(Opened).Where(o => o.ok).ToList();
    }

    PuzzleFile.Opened Opened(string path)
    {
        var info = new FileInfo(path);
        (DateTime written, long length) now = info.Exists ? (info.LastWriteTimeUtc, info.Length) : (default, -1);
        if (seen.TryGetValue(path, out var was) && (was.written, was.length) == now) return was.opened;
        var opened = PuzzleFile.Open(path, files);
        seen[path] = (now.written, now.length, opened);
        return opened;
    }

    public string PathOf(string name) => Path.Combine(folder, name + PuzzleFile.Suffix);

    /// <summary>"Puzzle 1", "Puzzle 2", …: the first such name not on the shelf.</summary>
    public string NextName()
    {
        for (int n = 1; ; n++)
            if (!File.Exists(PathOf($"Puzzle {n}"))) return $"Puzzle {n}";
    }

    /// <summary>Keeps a puzzle under its name, or under "NAME 2" … when another puzzle has it; the same puzzle again
    /// keeps its name. Written to a temporary file first, so a failed write leaves no half puzzle. Returns the name.</summary>
    public string Keep(string name, string text)
    {
        Directory.CreateDirectory(folder);
        string chosen = name;
        for (int n = 2; File.Exists(PathOf(chosen)); n++)
        {
            if (SameText(PathOf(chosen), text)) return chosen;
            chosen = $"{name} {n}";
        }
        string temp = PathOf(chosen) + ".part";
        try
        {
            File.WriteAllText(temp, text, new UTF8Encoding(false));
            File.Move(temp, PathOf(chosen), overwrite: false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(temp); } catch (Exception d) when (d is IOException or UnauthorizedAccessException) { }
            throw;
        }
        return chosen;
    }

    bool SameText(string path, string text)
    {
        try { return files.ReadTextAt(path) == text; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException) { return false; }
    }
}

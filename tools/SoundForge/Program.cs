/*
 * Command-line front end: Main picks a command from the first argument and turns the outcome into
 * an exit code. Building is handed to SoundBuilder with an OggEncoder, while list and analyse read
 * SoundCatalogue directly and write no files.
 */
namespace Scrivolo.SoundForge;

/// <summary>
/// dotnet run --project tools/SoundForge -- build [contentDir] | list | analyse
/// build renders and encodes everything (needs oggenc); list prints the names; analyse measures the renders.
/// </summary>
public static class Program
{
    /// <summary>
    /// Returns 0 on success, 1 when one of the filtered exception types is caught, and 2 for a
    /// missing or unknown command. No arguments gives an empty command, which falls through to the
    /// usage text.
    /// </summary>
    public static int Main(string[] args)
    {
        string command = args.Length > 0 ? args[0] : "";
        try
        {
            switch (command)
            {
                case "build":
                    // An explicit folder skips the search, so build can then run from any
                    // directory.
                    string content = args.Length > 1 ? args[1] : FindContent();
                    var written = SoundBuilder.Build(content, new OggEncoder(), Console.Out);
                    Console.WriteLine($"wrote {written.Count} files into {content}");
                    return 0;
                case "list":
                    foreach (var e in SoundCatalogue.All) Console.WriteLine($"{e.Kind,-10} {e.Name,-14} {e.RelativePath}");
                    return 0;
                case "analyse":
                case "analyze":
                    Analyse();
                    return 0;
                default:
                    Console.Error.WriteLine("usage: SoundForge build [contentDir] | list | analyse");
                    return 2;
            }
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine("SoundForge: " + e.Message);
            return 1;
        }
    }

    static void Analyse()
    {
        Console.WriteLine($"{"name",-14} {"sec",6} {"peak",6} {"rms",6} {"dc",9} {"centroid",8} {"edge",7} {"seam",7} {"maxstep",7} {"rms/s min..max",15} {">5k",5} {"click",6}");
        // The query is lazy: rendering and measuring start when the loop below enumerates it.
        // AsOrdered keeps the rows in catalogue order although the work runs in parallel.
        var rows = SoundCatalogue.All.AsParallel().AsOrdered().Select(e => (e, a: SoundAnalysis.Of(e.Render())));
        foreach (var (e, a) in rows)
            Console.WriteLine($"{e.Name,-14} {a.Seconds,6:0.00} {a.PeakDb,6:0.0} {a.RmsDb,6:0.0} {a.Dc,9:0.00000} {a.CentroidHz,8:0} " +
                $"{a.EdgeJump,7:0.0000} {(e.Loops ? a.SeamJump.ToString("0.0000") : "-"),7} {a.MaxStep,7:0.000} {a.QuietestSecondDb,7:0.0}..{a.LoudestSecondDb,5:0.0} {a.HighShare,5:0.00} {a.ClickScore,6:0.0}");
    }

    /// <summary>The content folder of the repository the command runs in (found by walking up to Scrivolo.slnx).</summary>
    static string FindContent()
    {
        // Started in repo/tools/SoundForge, this tests that folder, then repo/tools, then repo,
        // and returns repo/content. Whether content exists is left for SoundBuilder.Build to
        // check.
        for (var dir = new DirectoryInfo(Environment.CurrentDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Scrivolo.slnx"))) return Path.Combine(dir.FullName, "content");
        throw new IOException("run from inside the repository or pass the content folder: build <contentDir>");
    }
}

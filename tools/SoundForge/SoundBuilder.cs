/*
 * Drives the whole build: each entry is rendered, written as a WAV in a private scratch folder,
 * and encoded from there into the content folder. Entries run in parallel, sharing only the
 * encoder and the log, so an IAudioEncoder must cope with simultaneous calls.
 */
namespace Scrivolo.SoundForge;

/// <summary>Renders every catalogue entry, encodes it into content/ and writes catalogue.json.</summary>
public static class SoundBuilder
{
    /// <summary>Returns the written paths relative to <paramref name="contentDir"/>. Other files there are left alone.</summary>
    public static IReadOnlyList<string> Build(string contentDir, IAudioEncoder encoder, TextWriter log)
    {
        if (!Directory.Exists(contentDir)) throw new DirectoryNotFoundException($"content folder not found: {contentDir}");
        string scratch = Path.Combine(Path.GetTempPath(), "soundforge-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(scratch);
        try
        {
            var entries = SoundCatalogue.All;
            Parallel.ForEach(entries, entry =>
            {
                var audio = entry.Render();
                // The kind is part of the name so equal names of different kinds do not overwrite
                // each other's WAV.
                string wav = Path.Combine(scratch, entry.Kind + "-" + entry.Name + ".wav");
                WavWriter.Write(wav, audio);
                string target = Path.Combine(contentDir, entry.RelativePath);
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                encoder.Encode(wav, target, entry.Quality);
                // Lines appear in order of completion; the lock keeps parallel writers from mixing
                // them.
                lock (log) log.WriteLine($"{entry.RelativePath,-32} {audio.Duration,6:0.00} s  {new FileInfo(target).Length,8} bytes");
            });
            string json = Path.Combine(contentDir, SoundCatalogue.JsonPath);
            Directory.CreateDirectory(Path.GetDirectoryName(json)!);
            // Reached only when every entry has been encoded, so a failed build leaves the
            // previous catalogue.json untouched.
            File.WriteAllText(json, SoundCatalogue.ToJson());
            return entries.Select(e => e.RelativePath).Append(SoundCatalogue.JsonPath).ToList();
        }
        finally
        {
            Directory.Delete(scratch, recursive: true);
        }
    }
}
